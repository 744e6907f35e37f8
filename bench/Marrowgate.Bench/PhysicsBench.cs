namespace Marrowgate.Bench;

internal static class PhysicsBench
{
    public static void Run() => Console.WriteLine("physics: not measured yet");
}
