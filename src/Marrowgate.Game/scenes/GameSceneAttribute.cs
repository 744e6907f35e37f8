namespace Marrowgate.Game.Scenes;

/// <summary>Marks a static <c>void Build(Scene)</c> method as the builder of the named scene.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class GameSceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
