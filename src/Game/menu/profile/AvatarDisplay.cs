/*
 * Binds a profile tile to one avatar: InitDisplay stores it, a click hands it to the panel's
 * ChangeAvatar, and the overrides supply its selection, ownership and change event.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Menu;

/// <summary>One avatar tile of the profile.</summary>
public sealed class AvatarDisplay : ProfileTile
{
    private Avatar? _avatar;

    public void InitDisplay(Avatar avatar)
    {
        _avatar = avatar;
        Show(avatar.itemSprite);
    }

    /// <summary>
    /// Empty until InitDisplay has run; Owned passes this id on.
    /// </summary>
    public override string GetItemId() => _avatar?.itemId ?? string.Empty;

    public override void OnDisplayClicked()
    {
        if (_avatar is not null) _profilePanel?.ChangeAvatar(_avatar);
    }

    protected override void Subscribe(Action handler, bool on)
    {
        if (on) ProfilePanel.OnAvatarChanged += handler;
        else ProfilePanel.OnAvatarChanged -= handler;
    }

    protected override string? SelectedId() => DataManager.GetSelectedAvatar();

    protected override bool Owned() => DataManager.CheckPurchasedAvatar(GetItemId());
}
