using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.Startup;

/// <summary>
/// Shows the sign-in stand-in's offline-account dialog: the provider's label, an e-mail field, OK and Cancel.
/// The answer goes back to the dialog board, which hands it to the waiting sign-in.
/// </summary>
public sealed class OfflineAccountDialogUI : Behaviour, ICancelHandler
{
    public GameObject? layout;
    public UIText? titleText;
    public UIText? messageText;
    public UIText? errorText;
    public InputField? emailField;
    public Button? okButton;
    public Button? cancelButton;

    private DialogBoard? board;

    protected override void Start()
    {
        okButton?.OnClick.AddListener(OnOk);
        cancelButton?.OnClick.AddListener(OnCancel);
        emailField?.OnSubmitText.AddListener(_ => OnOk());
        Refresh();
    }

    protected override void OnEnable()
    {
        board = GameCloud.Dialogs;
        if (board is not null) board.Opened += OnOpened;
    }

    protected override void OnDisable()
    {
        if (board is not null) board.Opened -= OnOpened;
        board = null;
    }

    public bool IsOpen => layout is not null && layout.ActiveSelf;

    /// <summary>Answers the open dialog with the typed address, when it looks like one.</summary>
    public void OnOk()
    {
        var email = emailField?.Text.Trim() ?? string.Empty;
        if (!OfflineAccountProvider.IsValidEmail(email))
        {
            if (errorText is not null) errorText.Text = "Please enter an e-mail address.";
            return;
        }
        Answer(new DialogAnswer(true, email));
    }

    public void OnCancel() => Answer(DialogAnswer.Cancelled);

    /// <summary>Escape (or the gamepad's B) anywhere in the dialog, the e-mail field included.</summary>
    void ICancelHandler.OnCancel(UIEventData eventData) => OnCancel();

    private void Answer(DialogAnswer answer)
    {
        var current = board?.Current;
        if (current is null || current.Kind != DialogKind.OfflineAccount) return;
        layout?.SetActive(false);
        board!.Answer(answer);
        Refresh();
    }

    private void OnOpened(DialogRequest request) => Refresh();

    private void Refresh()
    {
        var current = board?.Current;
        bool show = current is { Kind: DialogKind.OfflineAccount };
        layout?.SetActive(show);
        if (!show) return;
        if (titleText is not null) titleText.Text = current!.Title;
        if (messageText is not null) messageText.Text = current!.Message + "\n" + OfflineAccountProvider.Label;
        if (errorText is not null) errorText.Text = string.Empty;
        emailField?.SetTextWithoutNotify(string.Empty);
        // Focused at once, so typing straight away is not lost.
        emailField?.ActivateInputField();
    }
}
