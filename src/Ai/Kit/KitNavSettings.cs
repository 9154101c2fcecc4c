using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Ai.Kit;

/// <summary>Graph-building settings read off a kit character: its box, jump height, walk speed, gravity and platform layers.</summary>
public static class KitNavSettings
{
    public static NavBuildSettings From(Character character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var settings = new NavBuildSettings();
        var controller = character.GetComponent<PlatformerController>();
        var box = character.GetComponent<BoxCollider2D>();
        if (box is not null)
        {
            var scale = character.Transform.LossyScale;
            settings.AgentWidth = box.Size.X * MathF.Abs(scale.X);
            settings.AgentHeight = box.Size.Y * MathF.Abs(scale.Y);
        }
        if (controller is not null)
        {
            var p = controller.DefaultParameters;
            // Falls are judged with the heavier falling gravity: reach shrinks, never grows.
            settings.Gravity = MathF.Abs(p.Gravity) * MathF.Max(1f, p.FallMultiplier);
            settings.PlatformMask = controller.PlatformMask;
            settings.OneWayPlatformMask = controller.OneWayPlatformMask;
        }
        if (character.GetComponent<CharacterJump>() is { } jump) settings.JumpHeight = jump.JumpHeight;
        if (character.GetComponent<CharacterHorizontalMovement>() is { } move) settings.RunSpeed = move.WalkSpeed * move.MovementSpeedMultiplier;
        return settings;
    }
}
