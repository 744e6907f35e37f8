/*
 * Tests a key that yields to others: calling a vehicle sits on K by default, but an on-foot action
 * bound to K takes it away instead of being refused. The tests rebind through the live map, then
 * save, flush and restart to check that the same outcome is rebuilt from the store without
 * warnings.
 */
using Marrowgate.Platform.Input;

namespace Marrowgate.Platform.Tests.Input;

/// <summary>The "call vehicle" action: K by default, rebindable, and giving K up to an on-foot action put there.</summary>
public class CallVehicleActionTests : InputFixture
{
    private ActionMap Map => Input.Actions;
    /// <summary>
    /// Looked up afresh on each read, so it shows the keys as they stand after a rebind or reset.
    /// </summary>
    private InputAction Call => Map.Find(ActionMap.CallVehicle)!;

    [Fact]
    public void It_is_on_K_by_default_and_no_two_default_actions_of_one_moment_share_a_key()
    {
        Assert.Equal([Key.K, Key.None], Call.Keys);
        Assert.Equal("Call vehicle", Call.Label);
        // Each action already holds its own defaults, so the conflict search must not report an
        // action against itself.
        foreach (var a in Map.Actions)
            foreach (var k in a.Defaults)
                Assert.True(Map.ConflictFor(a, k) is null, $"{a.Id} and {Map.ConflictFor(a, k)?.Id} share {k}");
        Script.Press(Key.K);
        H.Frame();
        Assert.True(Input.GetActionKeyDown(ActionMap.CallVehicle));
    }

    [Fact]
    public void Rebound_it_answers_the_new_key_and_keeps_it_across_a_restart_but_a_taken_key_is_refused()
    {
        // Yielding works one way only: this action may not take a key that crouching holds.
        var refused = Map.Rebind(ActionMap.CallVehicle, 0, Key.C);
        Assert.Equal(BindResult.Conflict, refused.Result);
        Assert.Equal(ActionMap.Crouch, refused.ConflictWith!.Id);
        Assert.True(Map.Rebind(ActionMap.CallVehicle, 0, Key.J).Ok);
        Script.Press(Key.K);
        H.Frame();
        Assert.False(Input.GetActionKeyDown(ActionMap.CallVehicle));
        Script.Press(Key.J);
        H.Frame();
        Assert.True(Input.GetActionKeyDown(ActionMap.CallVehicle));

        Map.Save(H.Engine.Store);
        H.Engine.Store.Flush();
        var engine = H.Restart();
        Assert.Equal([Key.J, Key.None], engine.Input.Actions.Find(ActionMap.CallVehicle)!.Keys);
        Assert.Empty(engine.Log.Warnings);
    }

    [Fact]
    public void An_on_foot_action_put_on_K_takes_it_from_the_call_and_that_survives_a_restart_quietly()
    {
        Assert.True(Map.Rebind(ActionMap.Jump, 0, Key.K).Ok);
        Assert.Equal([Key.None, Key.None], Call.Keys);
        // A vehicle action on K is another moment: the call keeps it.
        Map.ResetToDefaults();
        Assert.True(Map.Rebind(ActionMap.Boost, 1, Key.K).Ok);
        Assert.Equal([Key.K, Key.None], Call.Keys);

        Map.ResetToDefaults();
        Map.Rebind(ActionMap.Jump, 0, Key.K);
        Map.Save(H.Engine.Store);
        // The lost key is not saved as an empty binding. After the restart the action starts from
        // its K default and gives it up again, because jump's stored K wins.
        Assert.False(H.Engine.Store.HasKey(ActionMap.StorePrefix + ActionMap.CallVehicle));
        H.Engine.Store.Flush();
        var engine = H.Restart();
        Assert.Equal([Key.K, Key.None], engine.Input.Actions.Find(ActionMap.Jump)!.Keys);
        Assert.Equal([Key.None, Key.None], engine.Input.Actions.Find(ActionMap.CallVehicle)!.Keys);
        Assert.Empty(engine.Log.Warnings);
    }
}
