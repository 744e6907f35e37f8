namespace Marrowgate.Game.Missions;

/// <summary>The door trigger that also says who came in.</summary>
public class MrTanopenDoor : Opendoor
{
    protected override void Entering() => Log.Info("MrTan");
}
