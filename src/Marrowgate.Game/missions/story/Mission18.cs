/*
 * Runs mission 18's fight from the spawn to the reward. Begin starts SpawnLater, which creates the
 * enemies after a short delay and then sets Instantiated. OnUpdate watches for the last one to be
 * removed and shows the well-done sign and the case. GetReward18 closes the mission and pays.
 */
using System.Collections;
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Missions.Story;

/// <summary>Mission 18: armed enemies spawned at the yard; once the last is gone, well done and the case.</summary>
public class Mission18 : StoryMission
{
    public const float SpawnDelay = 1.5f;

    public SceneObject? Mision18;
    public SceneObject? Sign18;
    public SceneObject? Welldone;
    public SceneObject? Case;
    public SceneObject?[] SpawnPoint = [];
    public SceneObject?[] enemy = [];
    public bool Instantiated;
    public bool OneTime;

    [NotCopied] private readonly SpawnedEnemies _enemies = new();

    public override int Number => 18;
    protected override SceneObject? OwnObject => Mision18;
    protected override SceneObject? SignObject => Sign18;

    /// <summary>The enemies this run spawned (the clear-out counts these).</summary>
    public IReadOnlyList<SceneObject> Spawned => _enemies.Spawned;

    protected override void Begin(Save save)
    {
        save.ind_panel = true;
        InfoPanel?.SetActive(false);
        StartSequence(SpawnLater());
    }

    private IEnumerator SpawnLater()
    {
        yield return Wait.Seconds(SpawnDelay);
        _enemies.Spawn(this, enemy, SpawnPoint, nameof(enemy), nameof(SpawnPoint));
        // Set only after the spawn: AllGone is true for an empty list, so without this flag the
        // mission would count as cleared during the 1.5 second wait.
        Instantiated = true;
    }

    protected override void OnUpdate()
    {
        if (!Instantiated || OneTime || !_enemies.AllGone) return;
        Welldone?.SetActive(true);
        Case?.SetActive(true);
        // Keeps OnUpdate from switching both objects on again in later frames.
        OneTime = true;
    }

    public void GetReward18()
    {
        if (!Claim(out var save)) return;
        Time.TimeScale = 1f;
        save.ind_panel = false;
        RewardPanel?.SetActive(false);
        Mision18?.SetActive(false);
        Sign18?.SetActive(false);
        Pay(save);
    }
}
