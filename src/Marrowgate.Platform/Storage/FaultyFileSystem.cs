namespace Marrowgate.Platform.Storage;

/// <summary>A step of reading or writing a data file.</summary>
public enum FileStep { Create, Write, Flush, Sync, Move, Append, Read }

/// <summary>
/// The real disk, except that chosen steps fail with an I/O error, a number of times or for
/// ever: what a full disk, a yanked drive or a refused rename do to the game (tests, the host).
/// </summary>
public sealed class FaultyFileSystem : DiskFileSystem
{
    private readonly Dictionary<FileStep, int> _failures = new();
    private readonly object _gate = new();

    /// <summary>Only paths containing this fail (null: all).</summary>
    public string? PathFilter { get; set; }

    /// <summary>Makes the next <paramref name="times"/> calls of <paramref name="step"/> fail; int.MaxValue for ever.</summary>
    public FaultyFileSystem Fail(FileStep step, int times = 1)
    {
        lock (_gate) _failures[step] = times;
        return this;
    }

    public void Heal()
    {
        lock (_gate) _failures.Clear();
    }

    /// <summary>Failures injected so far.</summary>
    public int Injected { get; private set; }

    private void Check(FileStep step, string? path)
    {
        lock (_gate)
        {
            if (PathFilter is { } filter && path is not null && !path.Contains(filter, StringComparison.Ordinal)) return;
            if (!_failures.TryGetValue(step, out var left) || left <= 0) return;
            if (left != int.MaxValue) _failures[step] = left - 1;
            Injected++;
        }
        throw new IOException($"injected failure at {step.ToString().ToLowerInvariant()} (no space left on device)");
    }

    private static string? PathOf(Stream s) => (s as FileStream)?.Name;

    public override byte[] ReadAll(string path, int maxBytes)
    {
        Check(FileStep.Read, path);
        return base.ReadAll(path, maxBytes);
    }

    public override Stream Create(string path)
    {
        Check(FileStep.Create, path);
        return base.Create(path);
    }

    public override void Write(Stream stream, ReadOnlySpan<byte> bytes)
    {
        Check(FileStep.Write, PathOf(stream));
        base.Write(stream, bytes);
    }

    public override void Flush(Stream stream)
    {
        Check(FileStep.Flush, PathOf(stream));
        base.Flush(stream);
    }

    public override void Sync(Stream stream)
    {
        Check(FileStep.Sync, PathOf(stream));
        base.Sync(stream);
    }

    public override void Move(string from, string to)
    {
        Check(FileStep.Move, to);
        base.Move(from, to);
    }

    public override void Append(string path, ReadOnlySpan<byte> bytes)
    {
        Check(FileStep.Append, path);
        base.Append(path, bytes);
    }
}
