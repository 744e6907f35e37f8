/*
 * Loads scenes through a Harness and checks that the operation bindings on their controls resolve.
 * The first theory registers the game's and the sandbox's scenes on one engine, loads one by name
 * and asks BindingCheck for unresolved bindings before and after two frames. The other two tests
 * build small scenes by hand, to pin down what a failed load reports and which mixes of behaviour,
 * operation and arguments BindingCheck.Problem accepts.
 */
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.UI;
using Marrowgate.Sandbox;

namespace Marrowgate.Game.Tests.Scenes;

/// <summary>Every scene of the game and of the sandbox builds, with every control bound to an operation that exists.</summary>
public sealed class SceneWiringTests
{
    /// <summary>
    /// Distinct merges a name that both lists hold, so a shared name gives one test case and not
    /// two.
    /// </summary>
    public static TheoryData<string> SceneNames() => new(GameScenes.Builders().Concat(SandboxScenes.Builders()).Select(b => b.Name).Distinct());

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Builds_and_every_control_binding_resolves(string name)
    {
        using var h = new Harness();
        GameScenes.RegisterAll(h.Engine);
        SandboxScenes.RegisterAll(h.Engine);
        var scene = h.Engine.Scenes.LoadNow(name);
        Assert.True(scene is not null, $"'{name}' did not build: {h.Log.Errors.LastOrDefault()}");
        Assert.Empty(BindingCheck.Unresolved(scene));
        h.Frames(2); // and its first frames start cleanly, with whatever the scene's start-up added
        Assert.Empty(BindingCheck.Unresolved(scene));
    }

    [Fact]
    public void A_binding_to_a_missing_behaviour_or_operation_fails_the_load_naming_the_control()
    {
        using var h = new Harness();
        var e = Assert.Throws<BehaviourFailedException>(() => h.Load("Broken", s =>
        {
            var target = s.CreateObject("Target");
            var panel = s.CreateObject("Panel");
            var ok = panel.CreateChild("Ok").Add<Button>();
            // Two bad bindings sit on one control; since the message must mention both, the check
            // may not stop at the first.
            ok.OnClick.Bindings.Add(new OperationBinding(target, nameof(Button), "NoSuchOperation"));
            ok.OnClick.Bindings.Add(new OperationBinding(target, "NoSuchBehaviour", "Anything"));
        }));
        // The reported path can begin with the scene's name, so that prefix is taken off before
        // comparing.
        Assert.Contains("Panel/Ok: Button.OnClick -> Button.NoSuchOperation", e.Message.Replace("Broken/", ""));
        Assert.Contains("has no NoSuchBehaviour", e.Message);
    }

    [Theory]
    [InlineData("Toggle", "SetIsOnWithoutNotify", true, null)]
    [InlineData("Toggle", "SetIsOnWithoutNotify", null, "does not take these arguments")]
    [InlineData("Toggle", "SetIsOnWithoutNotify", "not a bool", "does not take these arguments")]
    [InlineData("Toggle", "NoSuch", true, "has no public operation 'NoSuch'")]
    [InlineData("Slider", "SetIsOnWithoutNotify", true, "has no Slider")]
    public void A_binding_resolves_when_its_behaviour_has_an_operation_taking_its_arguments(string behaviour, string operation, object? argument, string? problem)
    {
        using var h = new Harness();
        var o = h.LoadEmpty().CreateObject("Switch");
        o.Add<Toggle>();
        // A null in the inline data becomes an empty argument list, not a list holding null, hence
        // the row where a one-argument operation is refused.
        var binding = new OperationBinding(o, behaviour, operation, argument is null ? [] : [argument]);
        var found = BindingCheck.Problem(binding);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
        // A value binding gets the control's value as its one argument.
        Assert.Null(BindingCheck.Problem(new OperationBinding(o, nameof(Toggle), "SetIsOnWithoutNotify"), typeof(bool)));
    }
}
