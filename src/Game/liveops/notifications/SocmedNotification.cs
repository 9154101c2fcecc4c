/*
 * Links three buttons to three social pages: Start adds the click listeners, and each one opens
 * its own address.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps;

/// <summary>The game's social pages; only today's record decides.</summary>
public class SocmedNotification : PreTickedNotification
{
    public Button? _fbButton, _igButton, _dcButton;
    public string _fbURL = string.Empty, _igURL = string.Empty, _dcURL = string.Empty;

    protected override void Start()
    {
        base.Start();
        // A button left unset is skipped. The address is read at the click, so a later change of
        // the field still counts.
        _fbButton?.OnClick.AddListener(OpenFacebookPage);
        _igButton?.OnClick.AddListener(OpenInstagramPage);
        _dcButton?.OnClick.AddListener(OpenDiscordPage);
    }

    public void OpenFacebookPage() => Application.OpenURL(_fbURL);

    public void OpenInstagramPage() => Application.OpenURL(_igURL);

    public void OpenDiscordPage() => Application.OpenURL(_dcURL);
}
