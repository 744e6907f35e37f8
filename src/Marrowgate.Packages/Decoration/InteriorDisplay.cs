using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Decoration;

/// <summary>
/// A furnished room's clutter. (Surface agreed with the game; filled in by the decoration kit.)
/// </summary>
public class InteriorDisplay : Behaviour
{
    /// <summary>Tidies the room's clutter away.</summary>
    public virtual void CleanUp() { }
}
