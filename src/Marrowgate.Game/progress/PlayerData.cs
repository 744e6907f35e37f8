namespace Marrowgate.Game.Progress;

/// <summary>The record of the position file: where the hero stood, his heading and the scene he went into.</summary>
public sealed class PlayerData
{
    public float x;
    public float y;
    public float z;
    public float r;
    public string? l;

    public PlayerData() { }

    public PlayerData(float x, float y, float z, float r, string? l)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.r = r;
        this.l = l;
    }
}
