namespace Brindlecote.Engine.Storage;

/// <summary>
/// Puts a store's disk work on a writer thread of its own, so that <see cref="Save"/> never holds
/// up the frame: values set here are seen at once by readers on any thread, and each save hands
/// them to the inner store and writes it (encryption, file, flush) behind the caller's back.
/// </summary>
/// <remarks>
/// Only the writer thread changes the inner store; readers here may read it meanwhile, which
/// a store that only reads while it saves allows. Saves asked for while one is being written are
/// folded into one more write. <see cref="Flush"/> waits until everything asked for is on disk;
/// <see cref="Dispose"/> flushes and stops the thread. A failure of the inner store is its own to
/// report (it logs); a throw is logged and the next save tries again. Either shows in
/// <see cref="LastSaveFailed"/> and <see cref="Flush"/> until a write succeeds.
/// </remarks>
public sealed class BackgroundSavingPreferenceStore : IPreferenceStore, IDisposable
{
    private readonly IPreferenceStore inner;
    private readonly object gate = new();

    // Changes not yet handed to the inner store: a value, or null for a deleted key.
    private readonly Dictionary<string, object?> pending = new(StringComparer.Ordinal);

    // Each key's bytes set with SetStringUtf8, kept between saves so that setting them again reuses the buffer.
    private readonly Dictionary<string, Utf8TextBuffer> utf8Buffers = new(StringComparer.Ordinal);
    private readonly Thread writer;
    private long requested;
    private long written;
    private bool failed;
    private bool stopping;

    /// <param name="inner">The store that does the writing; from now on only this wrapper touches it.</param>
    public BackgroundSavingPreferenceStore(IPreferenceStore inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        this.inner = inner;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Preference writer" };
        writer.Start();
    }

    /// <summary>How many of the saves asked for are written (saves folded into one write count each).</summary>
    public long SavesDone
    {
        get
        {
            lock (gate)
            {
                return written;
            }
        }
    }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return pending.TryGetValue(key, out var value) ? value is not null : inner.HasKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            if (!pending.TryGetValue(key, out var value))
            {
                return inner.GetString(key, defaultValue);
            }

            return value switch
            {
                string text => text,
                Utf8TextBuffer bytes => bytes.ToString(),
                _ => defaultValue,
            };
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>Copies the bytes into a buffer kept for <paramref name="key"/>; the string is made on the writer thread.</summary>
    public void SetStringUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!utf8Buffers.TryGetValue(key, out var bytes))
            {
                bytes = new Utf8TextBuffer();
                utf8Buffers[key] = bytes;
            }

            bytes.CopyFrom(utf8);
            pending[key] = bytes;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return pending.TryGetValue(key, out var value) ? value is int number ? number : defaultValue : inner.GetInt(key, defaultValue);
        }
    }

    public void SetInt(string key, int value) => Set(key, value);

    public bool GetBool(string key, bool defaultValue = false)
    {
        lock (gate)
        {
            return pending.TryGetValue(key, out var value) ? value is bool flag ? flag : defaultValue : inner.GetBool(key, defaultValue);
        }
    }

    public void SetBool(string key, bool value) => Set(key, value);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            pending[key] = null;
        }
    }

    /// <summary>Asks the writer thread to write everything set so far; returns at once.</summary>
    public void Save()
    {
        lock (gate)
        {
            requested++;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Whether the inner store could not write the latest save the writer thread handed it.</summary>
    public bool LastSaveFailed
    {
        get
        {
            lock (gate)
            {
                return failed;
            }
        }
    }

    /// <summary>
    /// Waits until every save asked for so far is written; false when the last write failed, or
    /// <paramref name="timeout"/> ran out first.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        lock (gate)
        {
            var target = requested;
            while (written < target)
            {
                var left = timeout - waited.Elapsed;
                if (left <= TimeSpan.Zero || !writer.IsAlive)
                {
                    return false;
                }

                Monitor.Wait(gate, left);
            }

            return !failed;
        }
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromMinutes(1));
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }

        writer.Join();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            pending[key] = value;
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            long target;
            lock (gate)
            {
                while (written == requested && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (written == requested)
                {
                    return;
                }

                target = requested;

                // The inner store changes only here, under the gate, so no reader sees it half-changed.
                foreach (var (key, value) in pending)
                {
                    switch (value)
                    {
                        case null:
                            inner.DeleteKey(key);
                            break;
                        case string text:
                            inner.SetString(key, text);
                            break;
                        case Utf8TextBuffer bytes:
                            inner.SetStringUtf8(key, bytes.Span);
                            break;
                        case int number:
                            inner.SetInt(key, number);
                            break;
                        case bool flag:
                            inner.SetBool(key, flag);
                            break;
                    }
                }

                pending.Clear();
            }

            bool writeFailed;
            try
            {
                inner.Save();
                writeFailed = inner.LastSaveFailed;
            }
            catch (Exception e)
            {
                Diagnostics.Log.Error($"Preferences could not be written: {e.Message}");
                writeFailed = true;
            }

            lock (gate)
            {
                written = target;
                failed = writeFailed;
                Monitor.PulseAll(gate);
            }
        }
    }
}
