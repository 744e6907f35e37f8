using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Scenes;

public enum FigurePose { Idle, Walk, Run, Aim, Punch, Swim, Dance, Death }

/// <summary>
/// Marks an object the desktop host draws as a humanoid figure built from primitives,
/// standing on the object's position and facing its forward. Until characters have an
/// animator the pose is set here; the host reads the animator's state when there is one.
/// </summary>
public sealed class Figure : Behaviour
{
    public FigurePose Pose = FigurePose.Idle;

    /// <summary>Standing height in metres.</summary>
    public float Height = 1.8f;

    /// <summary>Steps (or strokes) per second of the walk, run and swim cycles.</summary>
    public float Cadence = 1.8f;

    public Color Hair = new(0.16f, 0.11f, 0.08f);
    public Color Shoes = new(0.12f, 0.1f, 0.09f);

    /// <summary>The shirt showing down the front of an open jacket (the shirt colour is then the jacket's); clear for none.</summary>
    public Color ShirtFront = Color.Clear;

    public bool LongHair;
    public bool ShortSleeves;

    /// <summary>
    /// A crowd's person: the skin tone, hair colour and sleeves are picked per person (from its
    /// object), so copies of one template do not all look alike. The clothes' colours stay as set.
    /// </summary>
    public bool Varied;

    public Color Skin = new(0.87f, 0.68f, 0.52f);
    public Color Shirt = new(0.2f, 0.4f, 0.8f);
    public Color Trousers = new(0.18f, 0.18f, 0.22f);

    /// <summary>A handgun in the right hand is drawn while any of these objects is active (the gun objects the game switches).</summary>
    public List<SceneObject?> HeldGun = new();

    /// <summary>Game time until which the figure is drawn flashing, as a hit shows.</summary>
    [NotCopied] public double FlashUntil;

    public const float FlashSeconds = 0.12f;

    public bool HoldsGun
    {
        get
        {
            foreach (var g in HeldGun) if (g is { IsDestroyed: false, ActiveInHierarchy: true }) return true;
            return false;
        }
    }

    /// <summary>Shows a hit on the figure drawn for <paramref name="o"/> (on it, or on its model below it).</summary>
    public static void Flash(SceneObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        var figure = o.Get<Figure>() ?? o.GetInChildren<Figure>();
        if (figure is not null) figure.FlashUntil = figure.Time.Now + FlashSeconds;
    }
}
