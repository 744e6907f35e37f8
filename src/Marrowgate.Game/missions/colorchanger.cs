/*
 * Picks one index into colors when the object starts and uses it for body and doors, so the three
 * parts match. OnStart draws x once and Paint reads it for each part.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Missions;

#pragma warning disable CS8981 // the game's own lower-case name
/// <summary>Gives a parked car one of four paints at random: body and both doors alike.</summary>
public class colorchanger : Behaviour
{
    public const int Choices = 4;

    public Color[] colors = [];
    public MeshRenderer? carbody, leftDoor, rightDoor;
    public int materialforCar, materialforleftDoor, materialforrightDoor;
    public int x;

    protected override void OnStart()
    {
        // x can be as high as 3, so colors needs four entries; with fewer, no part is painted.
        if (colors.Length < Choices)
        {
            Log.Warning($"{nameof(colorchanger)} on '{Name}': {colors.Length} colours, {Choices} needed; the paint stays");
            return;
        }
        x = Random.Range(0, Choices);
        Paint(carbody, materialforCar, nameof(carbody));
        Paint(leftDoor, materialforleftDoor, nameof(leftDoor));
        Paint(rightDoor, materialforrightDoor, nameof(rightDoor));
    }

    private void Paint(MeshRenderer? renderer, int material, string field)
    {
        // A missing renderer or a refused material index only logs; the other parts are still
        // painted.
        if (renderer is null || !renderer.SetColor(material, colors[x]))
            Log.Warning($"{nameof(colorchanger)} on '{Name}': no material {material} on {field}");
    }
}
