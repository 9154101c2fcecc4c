using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match.Props;

/// <summary>The marker over the local player's own character; never over a bot, even on the client that runs it.</summary>
public class CharacterPointer : Behaviour
{
    public GameObject? _model;

    protected NetworkView? _photonView;
    protected Character? _character;

    protected override void Start()
    {
        _photonView = GetComponent<NetworkView>();
        _character = Transform.Parent?.GameObject.GetComponentInParent<Character>(includeInactive: true);
        bool show;
        if (_character is not null)
            show = PropNetwork.DecidesFor(_character.GameObject) && _character.CharacterType == Character.CharacterTypes.Player;
        else
            show = _photonView is null || _photonView.IsMine;
        _model?.SetActive(show);
    }
}
