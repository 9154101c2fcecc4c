/*
 * Passes the name of the button's picture to the profile panel as the avatar id, so sprite names
 * must equal avatar ids.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>A button that picks the avatar named by its picture.</summary>
public sealed class AvatarOptions : Behaviour
{
    public UIImage? _avatarSprite;

    private ProfilePanel? _profilePanel;

    /// <summary>
    /// Searched for on first use and then kept; a search that finds nothing is repeated next time.
    /// </summary>
    public ProfilePanel? ProfilePanel => _profilePanel ??= Objects.FindObjectOfType<ProfilePanel>();

    public void SetAvatarImage(Sprite sprite)
    {
        if (_avatarSprite is not null) _avatarSprite.Sprite = sprite;
    }

    public void SelectAvatar()
    {
        if (_avatarSprite?.Sprite is { } sprite) ProfilePanel?.SetAvatarImage(sprite.Name);
    }
}
