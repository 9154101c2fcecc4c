using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Ai;

/// <summary>
/// Graph-building settings read off a kit character: its box, jump height, walk speed, gravity and platform layers,
/// with the kit's pads and ladders as the level's launchers and ladders.
/// </summary>
public static class KitNavSettings
{
    public static NavBuildSettings From(Character character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var settings = new NavBuildSettings { SceneFeatures = KitNavFeatures.Instance };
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
            settings.Gravity = MathF.Abs(p.Gravity) * MathF.Max(0.01f, p.AscentMultiplier);
            settings.FallGravity = MathF.Abs(p.Gravity) * MathF.Max(0.01f, p.FallMultiplier * controller.FallMultiplier);
            settings.PlatformMask = controller.PlatformMask;
            settings.OneWayPlatformMask = controller.OneWayPlatformMask;
        }
        // A jump launches as if for the plain gravity; a heavier rise lowers the apex.
        float ascent = controller is null ? 1f : MathF.Max(0.01f, controller.DefaultParameters.AscentMultiplier);
        if (character.GetComponent<CharacterJump>() is { } jump) settings.JumpHeight = jump.JumpHeight / ascent;
        if (character.GetComponent<CharacterHorizontalMovement>() is { } move) settings.RunSpeed = move.WalkSpeed * move.MovementSpeedMultiplier;
        return settings;
    }
}
