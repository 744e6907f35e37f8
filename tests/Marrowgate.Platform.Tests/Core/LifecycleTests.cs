using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_load_then_first_frame_runs_hooks_in_documented_order()
    {
        using var h = new Harness();
        var journal = new List<string>();
        h.Load("S", s =>
        {
            s.CreateObject("a").Add<Recorder>(r => r.Journal = journal);
            s.CreateObject("b").Add<Recorder>(r => r.Journal = journal);
        });
        Assert.Equal(["a:Create", "a:Enable", "b:Create", "b:Enable"], journal);

        journal.Clear();
        h.Frame(0.02f);
        Assert.Equal(["a:Start", "b:Start", "a:Fixed", "b:Fixed", "a:Update", "b:Update", "a:Late", "b:Late"], journal);
    }
}
