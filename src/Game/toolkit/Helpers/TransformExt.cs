using Brindlecote.Engine;

namespace Brindlecote.Tools;

public static class TransformExt
{
    /// <summary>
    /// Every descendant of <paramref name="parent"/> (not itself), depth first: each child, then its
    /// own descendants. Appends to <paramref name="list"/> when given, otherwise to a new list.
    /// </summary>
    public static List<Transform> GetAllChildren(this Transform parent, List<Transform>? list = null)
    {
        list ??= [];
        foreach (var child in parent.Children)
        {
            list.Add(child);
            child.GetAllChildren(list);
        }

        return list;
    }
}
