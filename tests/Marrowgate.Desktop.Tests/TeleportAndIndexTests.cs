/*
 * Drives the developer console with text commands and checks both the lines it prints and where
 * the scene's objects end up. The constructor loads a small scene with a known layout and gives
 * ConsoleCommands a list to print into. Tests go through Run, which executes one line and asserts
 * its outcome, then compare positions with the objects kept in _cones and _rowCones. Both lists
 * are in creation order, and the index tests rely on the console counting in that order. xUnit
 * builds a new instance for each case, so a move made in one case does not reach the next.
 */
using System.Numerics;
using Marrowgate.Desktop.DevConsole;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Desktop.Tests;

public sealed class TeleportAndIndexTests : IDisposable
{
    private readonly Harness _harness = new(failOnBehaviourException: false);
    private readonly List<string> _out = new();
    private readonly ConsoleCommands _console;
    /// <summary>
    /// Holds the loose cones at x = 0 and x = 10 but not the hidden one at x = 5, so list index k
    /// matches "Cone#k".
    /// </summary>
    private readonly List<SceneObject> _cones = new();
    private readonly List<SceneObject> _rowCones = new();

    public TeleportAndIndexTests()
    {
        _harness.Load("Street", scene =>
        {
            var player = scene.CreateObject("Player");
            player.Position = new Vector3(1, 0, 2);
            var car = scene.CreateObject("Car");
            car.Position = new Vector3(10, 0, 0);
            car.EulerAngles = new Vector3(0, 90, 0); // facing +x
            car.Add<Marker>();
            for (int i = 0; i < 3; i++)
            {
                var cone = scene.CreateObject("Cone");
                cone.Position = new Vector3(i * 5, 0, 20);
                if (i == 1) cone.SetActive(false); // hidden ones are not counted
                else _cones.Add(cone);
            }
            var tagged = scene.CreateObject("Barrel");
            tagged.Tag = "Cone"; // a tag match, which find lists but #k does not count
            for (int i = 0; i < 2; i++)
            {
                var row = scene.CreateObject("Row");
                var c = row.CreateChild("Cone");
                c.Add<Marker>();
                _rowCones.Add(c);
            }
        });
        _console = new ConsoleCommands(_harness.Engine, _out.Add);
    }

    public void Dispose() => _harness.Dispose();

    private Engine Engine => _harness.Engine;
    private SceneObject Player => Engine.Find("Player")!;

    /// <summary>
    /// The list is cleared first, so the returned text belongs to this line alone. A command that
    /// succeeds when failure is expected fails the test too, with the printed lines in the message.
    /// </summary>
    private string Run(string line, bool ok = true)
    {
        _out.Clear();
        var result = _console.Execute(line);
        Assert.True(result.Ok == ok, $"'{line}' gave {(result.Ok ? "ok" : "failure")}: {string.Join(" | ", _out)}");
        return string.Join("\n", _out);
    }

    /// <summary>
    /// The offset runs right, up, ahead. With the car turned to +x, ahead adds to x and right
    /// subtracts from z, so "-1.5 0 -3" gives x = 10 - 3 = 7 and z = 0 + 1.5.
    /// </summary>
    [Theory]
    [InlineData("tp Player Car", 10f, 0f, 0f)]
    [InlineData("tp Player Car 0 0 2", 12f, 0f, 0f)]   // 2 ahead of the car, which faces +x
    [InlineData("tp Player Car 1 0.5 0", 10f, 0.5f, -1f)] // 1 to its right
    [InlineData("tp Player Car -1.5 0 -3", 7f, 0f, 1.5f)]
    public void Tp_onto_a_target_takes_the_offset_in_the_targets_axes(string line, float x, float y, float z)
    {
        var printed = Run(line);
        var p = Player.Position;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(z, p.Z, 3);
        Assert.StartsWith("Player at (", printed);
    }

    /// <summary>
    /// A bare name means index 0. The cones start at height 0, so a height of 7 marks the one that
    /// moved.
    /// </summary>
    [Theory]
    [InlineData("Cone#0", 0)]
    [InlineData("Cone#1", 1)]
    [InlineData("Cone", 0)]
    public void An_index_picks_the_kth_active_object_of_that_name(string key, int index)
    {
        Run($"tp {key} 0 7 0");
        Assert.Equal(7f, _cones[index].Position.Y);
        Assert.All(_cones.Where((_, i) => i != index), c => Assert.NotEqual(7f, c.Position.Y));
    }

    [Theory]
    [InlineData("Row/Cone#1", 1)]
    [InlineData("Row/Cone#0", 0)]
    [InlineData("@Marker#2", 1)] // the car carries the first Marker
    [InlineData("@Marker#1", 0)]
    public void An_index_works_on_paths_and_behaviours_in_finds_order(string key, int index)
    {
        Run($"tp {key} 0 9 0");
        Assert.Equal(9f, _rowCones[index].Position.Y);
        Assert.NotEqual(9f, _rowCones[1 - index].Position.Y);

        var listed = Run($"find {key[..key.IndexOf('#')]}").Split('\n');
        Assert.Contains("Row/Cone", listed[listed.Length - 2 + index]); // find lists every match, in the same order
    }

    [Fact]
    public void Indexed_names_reach_get_set_and_call_too_and_can_be_the_target()
    {
        Run("set Cone#1 SceneObject.Position (3, 4, 5)");
        Assert.Equal(new Vector3(3, 4, 5), _cones[1].Position);
        Assert.Equal("(3, 4, 5)", Run("get Cone#1 SceneObject.Position"));
        // The cone was moved to (3, 4, 5) above and is not turned, so the offset simply adds one
        // to y.
        Run("tp Player Cone#1 0 1 0");
        Assert.Equal(new Vector3(3, 5, 5), Player.Position);
    }

    [Fact]
    public void An_object_really_named_with_a_hash_wins()
    {
        var odd = Engine.CreateObject("Cone#1");
        Run("tp Cone#1 0 3 0");
        Assert.Equal(3f, odd.Position.Y);
        Assert.NotEqual(3f, _cones[1].Position.Y);
    }

    /// <summary>
    /// A number that parses but is too large reports the range, while a suffix such as "x" or "-1"
    /// stays part of the name. Three words after the object are read as a position, which is why
    /// "Car 1 2" fails as one.
    /// </summary>
    [Theory]
    [InlineData("tp Cone#4 0 0 0", "#4 is out of range (0 to 3)")] // two loose cones, two in rows
    [InlineData("tp Nobody#0 0 0 0", "no active object named 'Nobody'")]
    [InlineData("tp @Nothing#0 0 0 0", "no active object carries a Nothing")]
    [InlineData("tp Cone#x 0 0 0", "no active object named 'Cone#x'")]
    [InlineData("tp Cone#-1 0 0 0", "no active object named 'Cone#-1'")]
    [InlineData("tp Player Nobody", "tp: no active object named 'Nobody'")]
    [InlineData("tp Player Car 1 two 3", "not an offset")]
    [InlineData("tp Player Car 1", "usage: tp")]
    [InlineData("tp Player Car 1 2", "not a position")]
    public void Wrong_indices_and_targets_print_an_error_and_move_nothing(string line, string message)
    {
        Assert.Contains(message, Run(line, ok: false));
        Assert.Equal(new Vector3(1, 0, 2), Player.Position);
        Assert.Equal(new Vector3(0, 0, 20), _cones[0].Position);
    }
}
