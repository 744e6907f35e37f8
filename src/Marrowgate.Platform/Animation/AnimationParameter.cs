namespace Marrowgate.Platform.Animation;

public enum AnimationParameterKind { Bool, Integer, Float, Trigger }

/// <summary>A parameter an animation set declares: its name, kind and starting value.</summary>
public sealed record AnimationParameter(string Name, AnimationParameterKind Kind, float DefaultValue = 0f);
