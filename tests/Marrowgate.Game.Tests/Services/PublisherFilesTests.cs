/*
 * Puts something unreadable in place of one publisher file at a time, starts the layer, and checks
 * that it comes up within limits of time and memory with one warning naming the file. The bad file
 * has to be in place before the scene loads, because the readers run from the start-up and from
 * the two calls after it.
 */
using System.Diagnostics;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Services;

/// <summary>The publisher layer's files as a hostile user leaves them: one line each, defaults, and the layer starts.</summary>
public sealed class PublisherFilesTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { QuorlinSettings.FileName, QuorlinTracking.ConfigFileName, QuorlinAdjustMaxEvent.TokensFileName,
                     Path.Combine("publisher", RemoteConfigStandIn.FileName), Path.Combine("publisher", QuorlinDevice.InstallIdFile) })
            foreach (var kind in new[] { "fifo", "zero-link", "bad-utf8" })
                if (kind != "bad-utf8" || file.EndsWith(".json", StringComparison.Ordinal)) data.Add(file, kind); // the id is no text: a bad one is replaced
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_publisher_file_that_is_no_file_or_not_utf8_costs_one_line_and_the_layer_starts(string file, string kind)
    {
        var path = Path.Combine(_h.DataFolder, file);
        // Some of the files sit in a publisher subfolder that may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The bytes FF and FE never occur in UTF-8, while the text around them is well-formed
        // JSON, so the encoding alone is wrong.
        if (kind == "bad-utf8") File.WriteAllBytes(path, [.. "{\"host\": \"ab"u8, 0xFF, 0xFE, .. "\", \"useMax\": true}"u8]);
        else NonFiles.Make(kind, path);
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var clock = Stopwatch.StartNew();

        _h.Load("First", s => AdsPkg.Build(s));
        _h.Seconds(1.5f);
        QuorlinTracking.NewEvent("ga_design", "A");
        _ = QuorlinDevice.UniqueIdentifier;

        Assert.True(clock.ElapsedMilliseconds < 5000, $"start-up took {clock.ElapsedMilliseconds} ms");
        // The limit is 64 MiB of memory still held after a full collection.
        Assert.True(GC.GetTotalMemory(forceFullCollection: true) - before < 64 << 20, "a reader grew memory");
        Assert.NotNull(HouseAdNetwork.Current);
        var name = Path.GetFileName(file);
        // No warning fails this as surely as two.
        Assert.Single(_h.Log.Warnings, w => w.Message.Contains(name));
    }
}
