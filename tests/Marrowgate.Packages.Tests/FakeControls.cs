/*
 * Stands in for the player's controls behind IPlayerControls, with plain settable properties in
 * place of real input. The press methods write their name to Calls and then switch Driving, so a
 * test can check both the order of presses and the state they leave.
 */
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;

namespace Marrowgate.Packages.Tests;

/// <summary>The player's controls as a test sets them; counts the presses and the get-outs.</summary>
public sealed class FakeControls : IPlayerControls
{
    public InputMode Mode { get; set; } = InputMode.Touch;
    public float AccelFwd { get; set; }
    public float AccelBack { get; set; }
    public float SteerAmount { get; set; }
    public bool Brake { get; set; }
    public bool Shift { get; set; }
    public bool Driving { get; set; }
    public bool Jump { get; set; }
    public bool SprintHeld { get; set; }
    public SceneObject? GetInVehicleButton { get; set; }
    public SceneObject? GetOutVehicleButton { get; set; }
    public SceneObject? GetInVehicle2Button { get; set; }
    public SceneObject? GetOutVehicle2Button { get; set; }
    public SceneObject? Mesh { get; set; }
    public SceneObject? Skidmark { get; set; }
    public Dictionary<string, bool> Owned { get; } = new();
    public List<string> Calls { get; } = new();

    /// <summary>
    /// The two handle tags count whatever Owned says. Another tag counts only when Owned maps it to
    /// true; a missing tag reads as false.
    /// </summary>
    public bool ZoneCounts(string zoneTag) => zoneTag is "HandleTrigger" or "HandleTrigger2" || Owned.GetValueOrDefault(zoneTag);
    public void PressGetIn() { Calls.Add("PressGetIn"); Driving = true; }
    public void PressGetOut() { Calls.Add("PressGetOut"); Driving = false; }
    public void PressGetIn2() { Calls.Add("PressGetIn2"); Driving = true; }
    public void PressGetOut2() { Calls.Add("PressGetOut2"); Driving = false; }
    public void GetOutVehicle() { Calls.Add("GetOutVehicle"); Driving = false; }
    /// <summary>
    /// Recorded like the presses, but Driving stays as it was.
    /// </summary>
    public void PlaySound() => Calls.Add("PlaySound");
}
