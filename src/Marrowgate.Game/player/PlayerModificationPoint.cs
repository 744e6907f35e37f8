/*
 * Places the hero on a stand and switches between the game's view and a customisation view. Modify
 * moves the hero, then swaps the camera and canvas pairs; Back hides the panel and turns the
 * game's camera and canvas on again. References are checked step by step, so a missing one skips
 * its own step and the rest still run.
 */
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Player;

/// <summary>The customisation booth: puts the hero on a stand and swaps to its camera and panel.</summary>
public class PlayerModificationPoint : Behaviour
{
    public SceneObject? mesh;
    public SceneObject? ModifyPosition;
    public SceneObject? Camera, ModifyCamera;
    public SceneObject? MainCanvas, CanvasModification;

    private readonly MissingReference _missing = new();

    protected override void OnStart() => Time.TimeScale = 1f;

    public void Modify()
    {
        // Looked up by name on each call, replacing whatever mesh held. When no Player is found,
        // the && stops before ModifyPosition is checked.
        mesh = Engine.Find("Player");
        if (_missing.Check(this, mesh, nameof(mesh)) && _missing.Check(this, ModifyPosition, nameof(ModifyPosition)))
            mesh!.SetPositionAndRotation(ModifyPosition!.Position, ModifyPosition.Rotation);
        if (_missing.Check(this, Camera, nameof(Camera))) Camera!.SetActive(false);
        if (_missing.Check(this, ModifyCamera, nameof(ModifyCamera))) ModifyCamera!.SetActive(true);
        if (_missing.Check(this, MainCanvas, nameof(MainCanvas))) MainCanvas!.SetActive(false);
        if (_missing.Check(this, CanvasModification, nameof(CanvasModification))) CanvasModification!.SetActive(true);
    }

    /// <summary>The booth camera stays on and the hero stays on the stand.</summary>
    public void Back()
    {
        if (_missing.Check(this, CanvasModification, nameof(CanvasModification))) CanvasModification!.SetActive(false);
        if (_missing.Check(this, MainCanvas, nameof(MainCanvas))) MainCanvas!.SetActive(true);
        if (_missing.Check(this, Camera, nameof(Camera))) Camera!.SetActive(true);
    }
}
