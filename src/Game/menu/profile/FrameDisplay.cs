using Nettlerun.Game.Core;

namespace Nettlerun.Game.Menu;

/// <summary>One frame tile of the profile.</summary>
public sealed class FrameDisplay : ProfileTile
{
    private Frame? _frame;

    /// <summary>The player's picture inside the frame, so each tile shows how it would look; optional.</summary>
    public Nettlerun.Engine.UI.UIImage? _preview;

    public void InitDisplay(Frame frame)
    {
        _frame = frame;
        Show(frame.itemSprite);
    }

    public override string GetItemId() => _frame?.itemId ?? string.Empty;

    public override void OnDisplayClicked()
    {
        if (_frame is not null) _profilePanel?.ChangeFrame(_frame);
    }

    protected override void Subscribe(Action handler, bool on)
    {
        if (on) ProfilePanel.OnFrameChanged += handler;
        else ProfilePanel.OnFrameChanged -= handler;
    }

    protected override string? SelectedId() => DataManager.GetSelectedAvatarFrame();

    protected override bool Owned() => DataManager.CheckPurchasedAvatarFrame(GetItemId());
}
