using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Vehicles;

/// <summary>Marks the call panel's object; no behaviour of its own.</summary>
public class CallCarPanel : Behaviour;
