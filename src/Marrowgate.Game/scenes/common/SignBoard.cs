using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>A place's name, shown over its sign while the camera is within reach of it.</summary>
public sealed class SignBoard : Behaviour
{
    public string Text = "";
    public float Reach = 45f;

    protected override void OnGui()
    {
        // Drawn over everything: not over a pause screen (time stands still there).
        if (Time.TimeScale == 0f) return;
        if (Engine.Rendering.MainCamera is not { } cam) return;
        var top = SceneObject.Position + new System.Numerics.Vector3(0f, 4.2f, 0f);
        if (System.Numerics.Vector3.DistanceSquared(cam.SceneObject.Position, top) > Reach * Reach) return;
        var p = cam.WorldToScreenPoint(top);
        if (p.Z <= 0f) return;
        float w = 12f * Text.Length + 24f;
        Gui.Box(new Rect(p.X - w / 2f, p.Y - 18f, w, 32f), Text);
    }
}
