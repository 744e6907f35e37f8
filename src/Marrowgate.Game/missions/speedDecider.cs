using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

#pragma warning disable CS8981 // the game's own lower-case name
/// <summary>The speed, in km/h, a car must reach at the scene's speed cameras. One per scene.</summary>
public class speedDecider : Behaviour
{
    public float speedToPass = 90f;
}
