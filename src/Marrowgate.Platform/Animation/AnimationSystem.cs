using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Animation;

/// <summary>
/// The engine's animation controllers, root motion and the inverse-kinematics pass. After the
/// update pass every enabled animator plays one frame; then each runs its IK pass.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private Animator[] _pass = [];

    /// <summary>Enabled animators, in the order they were enabled.</summary>
    public int Count => _animators.Count;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    protected internal override void AfterUpdate()
    {
        // A snapshot: events and state behaviours may enable or disable animators mid-pass.
        int n = _animators.Count;
        if (_pass.Length < n) _pass = new Animator[Math.Max(n, _pass.Length * 2)];
        _animators.CopyTo(_pass);

        float delta = Engine.Clock.Delta;
        for (int i = 0; i < n; i++)
        {
            var a = _pass[i];
            if (!a.Runs) continue;
            try { a.Tick(delta); }
            catch (Exception e) { Engine.ReportException(a, "animation update", e); }
        }
        for (int i = 0; i < n; i++)
        {
            var a = _pass[i];
            if (!a.Runs) continue;
            try { a.RunIk(); }
            catch (Exception e) { Engine.ReportException(a, "IK pass", e); }
        }
        Array.Clear(_pass, 0, n);
    }
}
