namespace Marrowgate.Game.Player;

/// <summary>A second orbit camera, the same in every respect as the first.</summary>
public class PlayerCamera2 : PlayerCamera1 { }
