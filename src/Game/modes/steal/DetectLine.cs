/*
 * Trigger and collision contacts with the tagged line both lead to one reset, which stops the
 * object, hides its text and moves it home.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Steal;

/// <summary>Puts a falling letter object back at its home position when it reaches the line tagged "LetterLine".</summary>
public class DetectLine : Behaviour
{
    public Transform? normalPosition;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.CompareTag("LetterLine")) ResetLetter();
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.Collider.CompareTag("LetterLine")) ResetLetter();
    }

    public virtual void ResetLetter()
    {
        var controller = GetComponent<PlatformerController>();
        if (controller is not null)
        {
            // Clearing the force alone would let gravity pull it down from home again.
            controller.SetForce(Vector2.Zero);
            controller.GravityActive(false);
        }
        var text = GetComponentInChildren<TextRenderer>();
        if (text is not null) text.Enabled = false;
        // Without a home position the object stays at the line, its text still hidden.
        if (normalPosition is not null) Transform.Position = normalPosition.Position;
    }
}
