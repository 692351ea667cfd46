using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

/// <summary>
/// What the interface draws this frame, in drawing order: screen canvases by sorting order, each
/// element before its children. The buffers grow as needed and are reused, so building the list
/// again allocates nothing once it has reached its size.
/// </summary>
public sealed class UIDrawList
{
    // Every canvas has a list, and most canvases are a panel over a tree or a house of a few dozen
    // quads: the buffers start at that size (room for 1,024 vertices and 256 commands took 43 KB
    // a canvas) and rarely grow.
    private UIVertex[] vertices = new UIVertex[256];
    private UIDrawCommand[] commands = new UIDrawCommand[16];

    /// <summary>Vertices used this frame.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Commands this frame.</summary>
    public int CommandCount { get; private set; }

    /// <summary>Window width in pixels the list was built for.</summary>
    public int Width { get; internal set; }

    /// <summary>Window height in pixels the list was built for.</summary>
    public int Height { get; internal set; }

    /// <summary>This frame's vertices (the list's buffer: read it, do not keep it).</summary>
    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, VertexCount);

    /// <summary>This frame's commands in drawing order (the list's buffer).</summary>
    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, CommandCount);

    /// <summary>Empties the list, keeping its buffers.</summary>
    public void Clear()
    {
        VertexCount = 0;
        CommandCount = 0;
    }

    internal void AddQuads(Canvas canvas, Texture? texture, ReadOnlySpan<UIVertex> quadVertices)
    {
        if (quadVertices.Length == 0)
        {
            return;
        }

        if (VertexCount + quadVertices.Length > vertices.Length)
        {
            Array.Resize(ref vertices, System.Math.Max(vertices.Length * 2, VertexCount + quadVertices.Length));
        }

        quadVertices.CopyTo(vertices.AsSpan(VertexCount));
        if (CommandCount > 0)
        {
            ref var last = ref commands[CommandCount - 1];
            if (last.Kind == UIDrawKind.Quads && last.Texture == texture && last.Canvas == canvas && last.FirstVertex + last.VertexCount == VertexCount)
            {
                last.VertexCount += quadVertices.Length;
                VertexCount += quadVertices.Length;
                return;
            }
        }

        ref var command = ref NextCommand();
        command = new UIDrawCommand { Kind = UIDrawKind.Quads, Canvas = canvas, Texture = texture, FirstVertex = VertexCount, VertexCount = quadVertices.Length };
        VertexCount += quadVertices.Length;
    }

    internal void AddText(Canvas canvas, TextLabel label, in UIRect rect, in System.Numerics.Matrix3x2 transform, Color32 color, Color32 shadowColor)
    {
        ref var command = ref NextCommand();
        command = new UIDrawCommand { Kind = UIDrawKind.Text, Canvas = canvas, Label = label, LabelRect = rect, LabelTransform = transform, Color = color, ShadowColor = shadowColor };
    }

    private ref UIDrawCommand NextCommand()
    {
        if (CommandCount == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        return ref commands[CommandCount++];
    }
}
