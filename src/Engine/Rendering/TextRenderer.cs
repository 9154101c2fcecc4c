using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>Text in the world, one line high <see cref="FontSize"/> units, centred vertically on the object.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Line height in world units before scale.</summary>
    public float FontSize { get; set; } = 0.5f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    protected internal override void Draw(DrawList world)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        var t = Transform;
        var position = t.Position;
        float size = FontSize * MathF.Abs(t.LossyScale.Y);
        if (size <= 0) return;
        world.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = Text,
            FontSize = size,
            Align = Alignment,
            Color = Color,
            // The list anchors text at the top of its line.
            Position = new Vector2(position.X, position.Y + size / 2),
            Rotation = t.Rotation,
            SortLayer = SortingLayerOrder,
            SortOrder = SortingOrder,
        });
    }
}
