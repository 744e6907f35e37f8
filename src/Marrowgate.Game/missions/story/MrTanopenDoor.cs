namespace Marrowgate.Game.Missions.Story;

/// <summary>The door trigger that also says who came in.</summary>
public class MrTanopenDoor : Opendoor
{
    protected override void Entering() => Log.Info("MrTan");
}
