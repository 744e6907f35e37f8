using Marrowgate.Platform.Application;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.UI;

/// <summary>A text with links: a click on a link opens "https://" + its id in the browser.</summary>
public class LinkTMP : Behaviour, IPointerClickHandler
{
    public TextLabel? textMessage;

    protected override void OnCreate() => textMessage ??= Get<TextLabel>();

    public void OnPointerClick(PointerEventData e)
    {
        if (textMessage is null) { Log.Warning($"{SceneObject.Path}: LinkTMP.textMessage is not set"); return; }
        var link = textMessage.FindLink(e.Position, e.PressCamera);
        if (link is null || string.IsNullOrEmpty(link.Id)) return;
        OpenLinkId(link.Id);
    }

    /// <summary>Opens the address of a link id, or logs why not.</summary>
    public bool OpenLinkId(string id)
    {
        var address = AddressFor(id);
        if (address is null)
        {
            Log.Warning($"{SceneObject.Path}: LinkTMP: link '{Printable(id)}' is not a web address; nothing opened");
            return false;
        }
        Log.Info($"Open link {id}");
        return Engine.App.OpenAddress(address);
    }

    /// <summary>"https://" + id when that is a well-formed https address with a host; else null.</summary>
    public static string? AddressFor(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Contains("://", StringComparison.Ordinal)) return null;
        var address = "https://" + id;
        if (!ApplicationServices.IsWebAddress(address)) return null;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0 ? address : null;
    }

    private static string Printable(string s) => new(s.Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
