using System.Globalization;
using System.Numerics;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Packages.Horse;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Hud;

/// <summary>
/// The speed of what the hero drives or rides, in km/h, bottom centre over the driving controls;
/// it lives in their panel, so it shows exactly while they do.
/// </summary>
public class Speedometer : Behaviour
{
    public BoardingLogic? boarding;
    public HorseController? horse;
    public TextLabel? number;

    /// <summary>The speed shown, km/h (whole numbers).</summary>
    [NotCopied] public int shown = -1;

    /// <summary>What he is carried by now, km/h, or null on foot.</summary>
    public float? Kmh =>
        boarding?.seated is { IsDestroyed: false } v ? v.speed
        : horse is { IsMounted: true } h ? MathF.Abs(h.Speed) * 3.6f
        : null;

    protected override void OnUpdate()
    {
        int kmh = Kmh is { } k ? (int)MathF.Round(k) : 0;
        if (kmh == shown || number is null) return;
        shown = kmh;
        number.Text = kmh.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The dial, centred at the bottom of <paramref name="panel"/> (the driving controls), above their row.</summary>
    public static Speedometer Attach(SceneObject panel, BoardingLogic? boarding, HorseController? horse = null)
    {
        var dial = Kit.Rect(panel, "Speedometer", new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(176f, 66f), new Vector2(0.5f, 0f));
        dial.Add<Image>(i => { i.Color = new Color(0.05f, 0.06f, 0.1f, 0.78f); i.RaycastTarget = false; });
        var number = Kit.Label(dial, "Speed", "0", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(92f, 60f), 40f, TextAlignment.MiddleRight);
        Kit.Label(dial, "Unit", "km/h", new Vector2(1f, 0.5f), new Vector2(-6f, -6f), new Vector2(60f, 30f), 20f, TextAlignment.MiddleLeft, new Color(0.8f, 0.84f, 0.9f));
        return dial.Add<Speedometer>(s => { s.boarding = boarding; s.horse = horse; s.number = number; });
    }
}
