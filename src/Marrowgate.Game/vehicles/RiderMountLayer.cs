using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Vehicles;

/// <summary>Marks the rider's mount layer; no behaviour of its own.</summary>
public class RiderMountLayer : Behaviour;
