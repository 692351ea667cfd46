namespace Brindlecote.Engine.Storage;

/// <summary>
/// Reads a small file whole, refusing what is not one: a folder, a pipe, a device, or anything larger
/// than a bound. Never blocks on a pipe and never reads more than the bound.
/// </summary>
internal static class BoundedFile
{
    public enum Outcome
    {
        /// <summary>The bytes were read.</summary>
        Read,

        /// <summary>Nothing is at the path.</summary>
        Missing,

        /// <summary>Something is there but may not be read (permission, I/O error): it may well be fine.</summary>
        Unreadable,

        /// <summary>Something is there that cannot be the file: a folder, a pipe, a device, too large.</summary>
        Unusable,
    }

    public readonly record struct Result(Outcome Outcome, byte[] Bytes, string Problem);

    public static Result Read(string path, int maxBytes)
    {
        if (Directory.Exists(path))
        {
            return new(Outcome.Unusable, [], "it is a folder, not a file");
        }

        if (!File.Exists(path))
        {
            return new(Outcome.Missing, [], "it does not exist");
        }

        try
        {
            using var handle = OperatingSystem.IsWindows()
                ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read)
                : UnixFile.OpenForReading(path);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek)
            {
                return new(Outcome.Unusable, [], "it is not a regular file (a pipe or a socket)");
            }

            var declared = stream.Length;
            if (declared > maxBytes)
            {
                return new(Outcome.Unusable, [], $"it holds {declared:N0} bytes, more than the {maxBytes:N0} such a file may");
            }

            // A device such as /dev/zero declares no length and never ends: one byte tells it from an empty file.
            var limit = declared == 0 ? 1 : maxBytes + 1;
            var bytes = ReadUpTo(stream, limit);
            if (declared == 0 && bytes.Length > 0)
            {
                return new(Outcome.Unusable, [], "it is not a regular file (a device)");
            }

            return bytes.Length > maxBytes
                ? new(Outcome.Unusable, [], $"it holds more than the {maxBytes:N0} bytes such a file may")
                : new(Outcome.Read, bytes, "");
        }
        catch (FileNotFoundException)
        {
            return new(Outcome.Missing, [], "it does not exist");
        }
        catch (DirectoryNotFoundException)
        {
            return new(Outcome.Missing, [], "it does not exist");
        }
        catch (UnauthorizedAccessException e)
        {
            return new(Outcome.Unreadable, [], "permission to read it was denied: " + e.Message);
        }
        catch (IOException e)
        {
            return new(Outcome.Unreadable, [], "reading it failed: " + e.Message);
        }
    }

    private static byte[] ReadUpTo(Stream stream, int limit)
    {
        var buffer = new byte[System.Math.Min(limit, 64 * 1024)];
        var length = 0;
        while (length < limit)
        {
            if (length == buffer.Length)
            {
                Array.Resize(ref buffer, (int)System.Math.Min((long)buffer.Length * 2, limit));
            }

            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
            {
                break;
            }

            length += read;
        }

        Array.Resize(ref buffer, length);
        return buffer;
    }
}
