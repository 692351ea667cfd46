namespace Brindlecote.Fuzz;

/// <summary>Runs a piece of work on its own thread and gives up on it after a time: a hang is counted, not waited for.</summary>
internal static class Timed
{
    public enum Outcome
    {
        Finished,
        Threw,
        Hung,
    }

    public static (Outcome Outcome, T? Result, Exception? Error) Run<T>(Func<T> work, TimeSpan timeout)
    {
        T? result = default;
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                error = e;
            }
        })
        {
            IsBackground = true,
        };
        thread.Start();
        if (!thread.Join(timeout))
        {
            return (Outcome.Hung, default, null);
        }

        return error is null ? (Outcome.Finished, result, null) : (Outcome.Threw, default, error);
    }
}
