using System.Collections;
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Vehicles;

#pragma warning disable CS8981 // the call panel's controls and the console call it by this name
/// <summary>
/// The call panel: brings an owned motorbike, car or the helicopter next to the hero when rays
/// find room beside him, else shows a one-second notice (not owned, or no room).
/// f and r are this object's forward and right (it turns with the hero).
/// </summary>
public class mask : Behaviour
#pragma warning restore CS8981
{
    /// <summary>A post nearer than this has its copy moved; farther, a fresh copy is made.</summary>
    public const float MoveRange = 130f;
    public const float NoticeSeconds = 1f;
    public const float AutoCloseSeconds = 5f;

    public SceneObject? moto;
    public SceneObject? car1;
    public SceneObject? car2;
    public SceneObject? Air;
    public SceneObject? obj;
    public SceneObject? buy;
    public SceneObject? panel;
    public Animator? call_panel;
    public bool ind;

    [NotCopied] private HashSet<string>? _reported;

    protected override void OnStart() => panel?.SetActive(false);

    // A pause or game-over screen stops time: the panel goes back in, so it is not waiting open behind it.
    protected override void OnUpdate()
    {
        if (ind && Time.TimeScale == 0f) OpenClosePanel();
    }

    public void CallMoto() => CallVehicle(moto, nameof(moto), s => s.ind1);
    public void CallCar1() => CallVehicle(car1, nameof(car1), s => s.ind2);
    public void CallCar2() => CallVehicle(car2, nameof(car2), s => s.ind3);

    public void CallAir()
    {
        if (!Owned(s => s.ind4)) { Notice(buy); return; }
        if (!TryHero(out var hero)) return;
        var (p, fw, rt, q) = Frame(hero);
        var f = SceneObject.Forward;
        var r = SceneObject.Right;
        var up = Vector3.UnitY;
        bool blocked = Blocked(p + up - 3f * r - 2f * f, 3f * rt + 13f * fw, 13f)
            | Blocked(p + up, 2f * fw - rt, 8f);
        if (blocked) { Notice(panel); return; }
        if (Air is null || Air.IsDestroyed) { Report(nameof(Air), "no helicopter to bring"); return; }
        Air.SetPositionAndRotation(p - 3f * r + 2f * up + 5f * fw, q);
        if (Air.Get<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Slides the panel out, and back in by itself after 5 s unless closed by hand first.</summary>
    public void OpenClosePanel()
    {
        if (!ind)
        {
            call_panel?.SetTrigger("open");
            ind = true;
            Invoke(nameof(OpenClosePanel), AutoCloseSeconds);
        }
        else
        {
            CancelInvoke(nameof(OpenClosePanel));
            call_panel?.SetTrigger("close");
            ind = false;
        }
    }

    private void CallVehicle(SceneObject? postObject, string field, Func<Save, int> flag)
    {
        if (!Owned(flag)) { Notice(buy); return; }
        if (!TryHero(out var hero)) return;
        var (p, fw, rt, q) = Frame(hero);
        if (Blocked(p + 0.5f * Vector3.UnitY, fw + rt, 9f)) { Notice(panel); return; }
        var post = VehiclePosts.Of(postObject);
        if (post is null)
        {
            Report(field, postObject is null ? "not set" : $"'{postObject.Name}' carries no respawner");
            return;
        }
        var spot = p + Vector3.UnitY + SceneObject.Forward + 3f * Vector3.Normalize(fw + rt);
        bool live = IsLive(post);
        if (live && Vector3.Distance(postObject!.Position, p) < MoveRange)
        {
            Place(post.Live!, spot, q);
            return;
        }
        // A fresh copy: the post has none to move (parked away, wrecked, sunk) or it is far off.
        // It takes the old copy's place, so the post keeps managing exactly one.
        if (post.Template is null) { Report(field, $"the respawner on '{postObject!.Name}' has no template"); return; }
        var old = live ? post.Live : null;
        var copy = Engine.Spawn(post.Template, spot, q);
        if (!copy.ActiveSelf) copy.SetActive(true);
        post.Adopt(copy);
        post.Live = copy;
        post.Parked = 0;
        if (old is not null) Destroy(old);
        // As the post's own respawn counts it: a replaced copy leaves the count as it was.
        else if (post.CountsAsVehicle && TrafficSpawner.instance is { } spawner) spawner.currentVehicles += 1;
    }

    private static bool IsLive(IVehiclePost post) =>
        post.Parked == 0 && post.Live is { IsDestroyed: false, ActiveInHierarchy: true };

    private static void Place(SceneObject vehicle, Vector3 at, Quaternion rotation)
    {
        vehicle.SetPositionAndRotation(at, rotation);
        if (vehicle.Get<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private bool Owned(Func<Save, int> flag)
    {
        if (Save.save is { } s) return flag(s) == 1;
        Report("Save.save", "no progress record; every vehicle counts as not owned");
        return false;
    }

    private bool TryHero(out SceneObject hero)
    {
        hero = obj!;
        if (obj is { IsDestroyed: false }) return true;
        Report(nameof(obj), "no hero to bring vehicles to");
        return false;
    }

    private static (Vector3 P, Vector3 F, Vector3 R, Quaternion Q) Frame(SceneObject hero) =>
        (hero.Position, hero.Forward, hero.Right, hero.Rotation);

    private bool Blocked(Vector3 from, Vector3 direction, float length) =>
        Engine.Physics.Raycast(from, direction, out _, length, LayerMask.Everything);

    private void Notice(SceneObject? notice)
    {
        notice?.SetActive(true);
        StartSequence(fun());
    }

    private IEnumerator fun()
    {
        yield return Wait.Seconds(NoticeSeconds);
        panel?.SetActive(false);
        buy?.SetActive(false);
    }

    private void Report(string field, string why)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(field)) Log.Warning($"mask on '{Name}': {field}: {why}; the call does nothing");
    }
}
