using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Ai;

/// <summary>
/// Reports a bot's contacts with players and stompable objects, on entry and while they last, to the stomp task
/// that owns the callback. Human characters report nothing.
/// </summary>
public sealed class AITrigger : Behaviour
{
    public Action<Collider2D>? onTriggerEnter;
    public CharacterRemake? character;

    protected override void Awake() => character = GetComponent<CharacterRemake>();

    public void SetOnTriggerEnter(Action<Collider2D>? callback) => onTriggerEnter = callback;

    protected override void OnTriggerEnter(Collider2D other) => Report(other);

    protected override void OnTriggerStay(Collider2D other) => Report(other);

    // Two characters' bodies meet as collisions, not triggers.
    protected override void OnCollisionEnter(Collision2D collision) => Report(collision.Collider);

    protected override void OnCollisionStay(Collision2D collision) => Report(collision.Collider);

    public void Report(Collider2D other)
    {
        character ??= GetComponent<CharacterRemake>();
        if (character is null || character.CharacterType == Character.CharacterTypes.Player || onTriggerEnter is null) return;
        if (other.CompareTag("Player") || other.CompareTag("Stompable")) onTriggerEnter(other);
    }
}
