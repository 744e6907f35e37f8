/*
 * Switches the button's whole object on when a collider enters this object's trigger volume and
 * off when one leaves, without looking at what the collider is; each handler first passes the
 * reference through MissingReference and acts only on true.
 */
using Marrowgate.Game.Progress;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Player;

/// <summary>Shows the customisation button while anything stands in the booth's volume.</summary>
public class modifycharacterBtnshw : Marrowgate.Platform.Core.Behaviour
{
    public Button? ModifyBtn;

    private readonly MissingReference _missing = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_missing.Check(this, ModifyBtn, nameof(ModifyBtn))) ModifyBtn!.SceneObject.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_missing.Check(this, ModifyBtn, nameof(ModifyBtn))) ModifyBtn!.SceneObject.SetActive(false);
    }
}
