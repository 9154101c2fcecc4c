using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.Shop;

/// <summary>Shows the test store's purchase confirmation, which says plainly that no money moves, and sends back the answer.</summary>
public sealed class TestStoreDialogUI : Behaviour, ICancelHandler
{
    public GameObject? layout;
    public UIText? titleText;
    public UIText? messageText;
    public Button? buyButton;
    public Button? cancelButton;

    /// <summary>The board to answer; the run's own when none is given.</summary>
    public DialogBoard? board;

    protected override void Start()
    {
        buyButton?.OnClick.AddListener(OnBuy);
        cancelButton?.OnClick.AddListener(OnCancel);
        Refresh();
    }

    protected override void OnEnable()
    {
        board ??= GameCloud.Dialogs;
        if (board is not null) board.Opened += OnOpened;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (board is not null) board.Opened -= OnOpened;
    }

    public bool IsOpen => layout is not null && layout.ActiveSelf;

    public void OnBuy() => Answer(new DialogAnswer(true));

    public void OnCancel() => Answer(DialogAnswer.Cancelled);

    void ICancelHandler.OnCancel(UIEventData eventData) => OnCancel();

    private void Answer(DialogAnswer answer)
    {
        if (board?.Current is not { Kind: DialogKind.PurchaseConfirmation }) return;
        layout?.SetActive(false);
        board.Answer(answer);
        Refresh();
    }

    private void OnOpened(DialogRequest request) => Refresh();

    private void Refresh()
    {
        var current = board?.Current;
        bool show = current is { Kind: DialogKind.PurchaseConfirmation };
        layout?.SetActive(show);
        if (!show) return;
        if (titleText is not null) titleText.Text = current!.Title;
        // The board's message already says that no money moves.
        if (messageText is not null) messageText.Text = current!.Message;
        buyButton?.Select();
    }
}
