using Marrowgate.Game.Population;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Player;

/// <summary>An armed enemy's health; 100 is a full bar. It may go below 0.</summary>
public class MyHealthManager : Behaviour
{
    public float MyHealth = 100f;

    public void DamageByBullet()
    {
        MyHealth -= 9.5f;
        UpdateBar();
    }

    public void DamageByPunch()
    {
        MyHealth -= 10.5f;
        UpdateBar();
    }

    private void UpdateBar()
    {
        // The image keeps its fill within 0..1 by itself.
        if (Get<ChaseNDShootPlayer>() is { MyHealthBar: { } bar }) bar.FillAmount = MyHealth / 100f;
    }
}
