using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.FrameworkUI;

public partial class UIButton
{
    /// <summary>
    /// A list of parameterless listeners of a button, run in the order they were added. A copy of
    /// a template gets its own list, whose listeners on the template's parts call the copy's parts.
    /// </summary>
    [Serializable]
    public sealed class ButtonEvent
    {
        private readonly List<Action> listeners = [];

        public int Count => listeners.Count;

        public void AddListener(Action listener) => listeners.Add(listener);

        public void RemoveListener(Action listener) => listeners.Remove(listener);

        public void RemoveAllListeners() => listeners.Clear();

        /// <summary>Runs every listener; one that throws is logged and the rest still run.</summary>
        public void Invoke()
        {
            // A snapshot: listeners may add or remove listeners.
            var count = listeners.Count;
            if (count == 0)
            {
                return;
            }

            var snapshot = System.Buffers.ArrayPool<Action>.Shared.Rent(count);
            listeners.CopyTo(snapshot);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    try
                    {
                        snapshot[i]();
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"Button listener failed: {ex}");
                    }
                }
            }
            finally
            {
                Array.Clear(snapshot, 0, count);
                System.Buffers.ArrayPool<Action>.Shared.Return(snapshot);
            }
        }
    }
}
