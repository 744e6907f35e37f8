/*
 * Checks the engine's searches by tag, name, path and behaviour type against a plain depth-first
 * walk. Tree() builds a repeatable random forest with inactive and destroyed parts, Reference()
 * lists the objects a search may see, and the tests demand the same results in the same order.
 * Further tests cover path matching, searches made during another walk, and searches that allocate
 * no memory.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Platform.Tests.Core;

public class FindTests
{
    /// <summary>
    /// Tells markers apart: the ids in Tree() count up from zero through both scenes, which leaves
    /// -1 free for the kept object.
    /// </summary>
    public sealed class Marker : Behaviour { public int Id; }
    public sealed class Other : Behaviour { }

    // Two loaded scenes and the kept-across-loads one, deep and wide, with inactive and destroyed
    // subtrees, duplicate names and tags: every rule of the walk's order shows up somewhere.
    private static Harness Tree(int seed, int count)
    {
        var h = new Harness();
        // The seed makes the tree repeatable, but each Next call shifts those after it, so adding
        // or reordering one changes the whole tree.
        var rng = new Random(seed);
        string[] tags = { "Untagged", "Player", "SpecialEnemy", "Vehicle" };
        int made = 0;
        void Build(Scene scene)
        {
            var all = new List<SceneObject>();
            // Build runs once per scene, so a count of 300 gives 100 objects in each of two
            // scenes, plus the kept pair.
            int perScene = count / 3;
            for (int i = 0; i < perScene; i++)
            {
                SceneObject o;
                // The first object has to be a root, as there is no parent yet; after that about
                // one in six is. Only 40 names are used, so duplicates are certain at these sizes.
                if (all.Count == 0 || rng.Next(6) == 0) o = scene.CreateObject($"n{rng.Next(40)}");
                else
                {
                    // Mostly the latest few objects as parents, so chains get deep.
                    var parent = rng.Next(3) == 0 ? all[rng.Next(all.Count)] : all[Math.Max(0, all.Count - 1 - rng.Next(3))];
                    o = parent.CreateChild($"n{rng.Next(40)}");
                }
                o.Tag = tags[rng.Next(tags.Length)];
                if (rng.Next(5) == 0) o.Add<Marker>(m => m.Id = made);
                if (rng.Next(7) == 0) o.Add<Other>();
                made++;
                all.Add(o);
            }
            // Switching an object off also hides everything below it from the searches.
            foreach (var o in all)
                if (rng.Next(15) == 0) o.SetActive(false);
        }
        h.Engine.Scenes.Register("A", Build);
        h.Engine.Scenes.Register("B", Build);
        h.Engine.Scenes.LoadNow("A");
        // Additive loading leaves scene A in place, so the walk has to cross from one scene to the
        // next.
        h.Engine.Scenes.LoadNow("B", LoadMode.Additive);
        var kept = h.Engine.Scenes.LoadedScenes[0].CreateObject("kept");
        kept.Tag = "Player";
        kept.CreateChild("n1").Add<Marker>(m => m.Id = -1);
        // Moves the object out of scene A into the persistent scene, which the walk visits last.
        kept.KeepAcrossLoads();
        h.Frame();
        // Destroyed this frame, not yet removed: a find must skip them and what hangs below.
        var victims = h.Engine.ActiveObjects().Where((_, i) => i % 37 == 5).ToList();
        // The victims were gathered into a list first. Destroying during the lazy walk would
        // change which objects it still returns, and so which positions are picked.
        foreach (var v in victims) h.Engine.Destroy(v);
        var behaviourVictims = h.Engine.ActiveObjects().Select(o => o.Get<Marker>()).OfType<Marker>().Where((_, i) => i % 4 == 1).ToList();
        foreach (var b in behaviourVictims) h.Engine.Destroy(b);
        return h;
    }

    // The walk as it was written with nested iterators: the order every find keeps.
    private static IEnumerable<SceneObject> Reference(Engine engine)
    {
        IEnumerable<SceneObject> Sub(SceneObject o)
        {
            // An inactive or destroyed object ends the walk here, so its children are never looked
            // at, even if they are active themselves.
            if (!o.ActiveSelf || o.IsDestroyed) yield break;
            yield return o;
            foreach (var c in o.Children)
                foreach (var d in Sub(c)) yield return d;
        }
        // Loaded scenes come first, in their listed order, then the persistent one.
        foreach (var scene in engine.Scenes.LoadedScenes.Append(engine.Scenes.Persistent))
            foreach (var r in scene.Roots)
                foreach (var o in Sub(r)) yield return o;
    }

    /// <summary>
    /// The last check needs the kept object and its marker to survive the destruction in Tree(),
    /// which depends on their position in the walk. Another seed or count may remove them and break
    /// the test.
    /// </summary>
    [Theory]
    [InlineData(1, 300)]
    [InlineData(7, 3000)]
    public void Finds_return_what_the_depth_first_walk_returns_in_its_order(int seed, int count)
    {
        using var h = Tree(seed, count);
        var e = h.Engine;
        var order = Reference(e).ToList();
        Assert.Equal(order, e.ActiveObjects().ToList());

        // No object has the tag "Nothing", so it covers the null result and the empty list.
        foreach (var tag in new[] { "Untagged", "Player", "SpecialEnemy", "Vehicle", "Nothing" })
        {
            Assert.Equal(order.FirstOrDefault(o => o.CompareTag(tag)), e.FindWithTag(tag));
            Assert.Equal(order.Where(o => o.CompareTag(tag)).ToList(), e.FindAllWithTag(tag));
        }
        for (int n = 0; n < 40; n++)
            Assert.Equal(order.FirstOrDefault(o => o.Name == $"n{n}"), e.Find($"n{n}"));
        Assert.Null(e.Find("nobody"));

        // A destroyed behaviour must be left out even when its object is still alive.
        var markers = order.SelectMany(o => o.Behaviours).OfType<Marker>().Where(m => !m.IsDestroyed).ToList();
        Assert.Equal(markers, e.FindAll<Marker>());
        Assert.Equal(markers.FirstOrDefault(), e.FindFirst<Marker>());
        Assert.Equal(order.SelectMany(o => o.Behaviours).OfType<Other>().Where(b => !b.IsDestroyed).ToList(), e.FindAll<Other>());
        Assert.Same(order.First(o => o.Name == "kept").Children[0].Get<Marker>(), e.FindAll<Marker>().Single(m => m.Id == -1));
    }

    [Fact]
    public void Find_by_path_matches_from_a_scene_root_and_skips_inactive_or_destroyed_steps()
    {
        using var h = new Harness();
        h.Engine.Scenes.Register("S", s =>
        {
            var a = s.CreateObject("A");
            a.CreateChild("B").CreateChild("C");
            // Stays active despite the variable's name. It is a second root called A, reached only
            // if the search goes on after the first A has no match.
            var hidden = s.CreateObject("A");
            hidden.CreateChild("B").CreateChild("D");
            var off = s.CreateObject("Off");
            off.CreateChild("X");
            off.SetActive(false);
            var a2 = s.CreateObject("A2");
            a2.CreateChild("B").SetActive(false);
        });
        h.Engine.Scenes.LoadNow("S");
        var e = h.Engine;
        Assert.Equal("C", e.Find("A/B/C")?.Name);
        Assert.Equal("D", e.Find("A/B/D")?.Name); // the second root of that name has it
        Assert.Null(e.Find("Off/X"));
        Assert.Null(e.Find("A2/B"));
        // The trailing slash leaves an empty last step, which matches no child.
        Assert.Null(e.Find("A/B/C/"));
        Assert.Null(e.Find("A/Q"));
        e.Destroy(e.Find("A/B/C"));
        // No frame has run since Destroy, so the object must be skipped before it is actually
        // removed.
        Assert.Null(e.Find("A/B/C"));
    }

    [Fact]
    public void A_find_while_another_walk_is_under_way_does_not_disturb_it()
    {
        using var h = Tree(3, 600);
        var e = h.Engine;
        var expected = Reference(e).ToList();
        var seen = new List<SceneObject>();
        foreach (var o in e.ActiveObjects())
        {
            seen.Add(o);
            // Matches nothing, so it walks the whole tree while the outer walk is half done. Any
            // walk state shared between the two would make the outer one lose or repeat objects.
            e.FindWithTag("Nothing");
            e.FindAll<Marker>();
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Finds_allocate_nothing_once_warm()
    {
        using var h = new Harness();
        h.Engine.Scenes.Register("Big", s =>
        {
            // 200 blocks of a ten-deep chain, each link with nine leaves: 20,000 objects.
            for (int r = 0; r < 200; r++)
            {
                var link = s.CreateObject($"block {r}");
                for (int d = 0; d < 10; d++)
                {
                    for (int leaf = 0; leaf < 9; leaf++) link.CreateChild($"leaf {leaf}");
                    // The tenth link gets leaves but no further link: 200 blocks * 10 links * (1
                    // link + 9 leaves) = 20,000.
                    if (d < 9) link = link.CreateChild("link");
                }
            }
        });
        h.Engine.Scenes.LoadNow("Big");
        var e = h.Engine;
        Assert.Equal(20_000, e.ActiveObjects().Count());
        // One search of each kind runs unmeasured, so that one-time costs such as growing buffers
        // are paid before counting.
        e.FindWithTag("Nothing");
        e.Find("nobody");
        e.Find("block 3/nobody");
        e.FindFirst<Marker>();

        // Counts this thread's allocations only, so tests running in parallel do not disturb it.
        // The asserts wait until after the second reading because they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var hit = e.FindWithTag("Nothing");
        var byName = e.Find("nobody");
        // Block 199 is the last root made and leaf 8 the last leaf of its link, so the search
        // passes many candidates. Even the path has to be taken apart without creating strings.
        var byPath = e.Find("block 199/link/link/leaf 8");
        var first = e.FindFirst<Marker>();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(hit);
        Assert.Null(byName);
        Assert.NotNull(byPath);
        Assert.Null(first);
        Assert.Equal(0, allocated);
    }
}
