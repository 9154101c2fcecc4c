using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Net;

namespace Nettlerun.Game.Match;

/// <summary>Keeps a text label in step on every client of an online match.</summary>
public class PhotonTextMeshProView : Behaviour, IStreamObserver
{
    public UIText? _textMeshpro;

    protected override void Awake() => _textMeshpro = GetComponent<UIText>();

    public virtual void OnSerializeView(ViewStream stream, NetworkMessageInfo info)
    {
        if (!MatchNetwork.IsOnline || _textMeshpro is null) return;
        if (stream.IsWriting) stream.SendNext(_textMeshpro.Text);
        else _textMeshpro.Text = stream.ReceiveNext()?.ToString() ?? string.Empty;
    }
}
