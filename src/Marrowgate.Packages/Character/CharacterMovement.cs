using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Character;

/// <summary>
/// Walks, runs, jumps and swims a character (the hero and pedestrians).
/// (Surface agreed with the game; the behaviour is filled in by the character kit.)
/// </summary>
public class CharacterMovement : Behaviour
{
    /// <summary>Move with a world velocity (metres per second), optionally crouched or jumping.</summary>
    public virtual void Move(Vector3 velocity, bool crouch, bool jump) { }

    /// <summary>Runs the death the game registered; with none, logs.</summary>
    public void Death()
    {
        if (PlayerSeams.DeathHandler is { } handler) handler(SceneObject);
        else Log.Info($"{SceneObject.Name}: died (no death handler)");
    }
}
