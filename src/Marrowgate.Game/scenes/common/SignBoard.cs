using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// A place's name over its sign while the camera is within reach of it. The UI lays the names out
/// (fading with distance, the nearer winning where two would meet) and the host draws them under
/// the HUD and every panel.
/// </summary>
public sealed class SignBoard : Behaviour
{
    public string Text = "";
    public float Reach = 45f;

    /// <summary>How high over the sign's foot the name floats.</summary>
    public float Height = 4.2f;

    protected override void OnGui()
    {
        // Not over a stopped game (a pause screen or the full map).
        if (Time.TimeScale == 0f) return;
        Engine.Ui.WorldLabels.Add(SceneObject.Position + new Vector3(0f, Height, 0f), Text, Reach);
    }
}
