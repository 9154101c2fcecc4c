/*
 * Draw picks one of three paths: the whole rectangle, a linear cut of rectangle and sprite region
 * together, or a radial fill built from flat-coloured polygons. All of them start from DrawRect,
 * which HitTest shares, so the bands left free by PreserveAspect neither draw nor take hits. The
 * radial path reuses the wedge and corner arrays of the instance to avoid allocating while it
 * draws.
 */
using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>A sprite, or a plain colour when it has none, over its rectangle; optionally filled part way.</summary>
public class UIImage : Graphic
{
    private float fillAmount = 1f;
    /// <summary>
    /// A piece needs the centre, two edge points and at most four corners, which is seven points,
    /// so eight slots are enough.
    /// </summary>
    private readonly Vector2[] wedge = new Vector2[8];

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> by a selectable's sprite transition.</summary>
    public Sprite? OverrideSprite { get; internal set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for each method's values.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Radial fills sweep clockwise on screen when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Hits need the sprite's alpha at the point to reach this; 0 hits the whole rectangle.</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    public override Vector2 PreferredSize
    {
        get
        {
            var s = ActiveSprite;
            // Without a sprite there is no natural size, so the current size is reported.
            return s is null ? RectTransform.Size : new Vector2(s.Region.Width, s.Region.Height);
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is not null) RectTransform.SizeDelta = new Vector2(s.Region.Width, s.Region.Height);
    }

    protected internal override void Draw(UIDrawContext context)
    {
        var color = DrawColor;
        if (color.A <= 0f) return;
        var rect = DrawRect();
        var sprite = ActiveSprite;
        if (Type == ImageType.Filled)
        {
            if (fillAmount <= 0f) return;
            if (FillMethod == FillMethod.Radial360)
            {
                // A full circle covers the whole rectangle, so it is drawn as one and keeps its
                // sprite.
                if (fillAmount >= 1f) DrawWhole(context, sprite, rect, color);
                else DrawRadial(context, rect, color);
                return;
            }
            var region = sprite?.Region ?? default;
            // Rectangle and source region shrink by the same share, so the sprite is cut off
            // rather than squeezed. Without a sprite the region is empty and its result goes
            // unused.
            CutLinear(ref rect, ref region);
            if (sprite is null) context.Rect(rect, color);
            else context.Sprite(sprite, rect, region, Transform.Rotation, color);
            return;
        }
        DrawWhole(context, sprite, rect, color);
    }

    private void DrawWhole(UIDrawContext context, Sprite? sprite, Rect rect, Color color)
    {
        if (sprite is null) context.Rect(rect, color);
        else context.Sprite(sprite, rect, sprite.Region, Transform.Rotation, color);
    }

    /// <summary>The drawn rectangle: the whole rect, or the sprite's proportions centred in it.</summary>
    protected Rect DrawRect()
    {
        var rect = RectTransform.WorldRect;
        var sprite = ActiveSprite;
        if (!PreserveAspect || sprite is null || sprite.Region.Width <= 0 || sprite.Region.Height <= 0) return rect;
        float aspect = sprite.Region.Width / (float)sprite.Region.Height;
        // The floor on the height avoids a division by zero. A 200 by 100 rectangle with a square
        // sprite has ratio 2 against 1, so the width drops to 100 and the left edge moves in by
        // 50.
        if (rect.Width / MathF.Max(rect.Height, 1e-5f) > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    private void CutLinear(ref Rect rect, ref RectInt region)
    {
        float f = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            // The source is cut at whole pixels. With a fill of 0.25, a 100 wide rectangle becomes
            // 25 wide and a 64 pixel region 16; from the right they start at offsets 75 and 48.
            int rw = (int)MathF.Round(region.Width * f);
            if (FillOrigin == 1)
            {
                rect = new Rect(rect.XMax - w, rect.Y, w, rect.Height);
                region = new RectInt(region.X + region.Width - rw, region.Y, rw, region.Height);
            }
            else
            {
                rect = rect with { Width = w };
                region = region with { Width = rw };
            }
            return;
        }
        float h = rect.Height * f;
        int rh = (int)MathF.Round(region.Height * f);
        if (FillOrigin == 1)
        {
            // Vertical origin 1 fills from the top, so position and first row stay and only the
            // heights shrink.
            rect = rect with { Height = h };
            region = region with { Height = rh };
        }
        else
        {
            // From the bottom: keep the lower part, in screen space and in the image's rows (top first).
            rect = new Rect(rect.X, rect.YMax - h, rect.Width, h);
            region = new RectInt(region.X, region.Y + region.Height - rh, region.Width, rh);
        }
    }

    private void DrawRadial(UIDrawContext context, Rect rect, Color color)
    {
        // Split the sweep into pieces of at most 90 degrees: each piece of the rectangle is convex.
        var c = rect.Center;
        float hw = rect.Width / 2, hh = rect.Height / 2;
        // Angles grow clockwise on screen because y points down: 0 is right, a quarter turn is the
        // bottom. The default origin is therefore the bottom, 1 the right, 2 the top and 3 the
        // left.
        float start = FillOrigin switch { 1 => 0f, 2 => -MathF.PI / 2, 3 => MathF.PI, _ => MathF.PI / 2 };
        float dir = FillClockwise ? 1f : -1f;
        float sweep = fillAmount * 2 * MathF.PI;
        // A fill of 0.6 sweeps 216 degrees and gives three pieces: 0 to 90, 90 to 180 and 180 to
        // 216.
        int pieces = (int)MathF.Ceiling(sweep / (MathF.PI / 2));
        for (int p = 0; p < pieces; p++)
        {
            float from = p * MathF.PI / 2, to = MathF.Min(sweep, from + MathF.PI / 2);
            int n = 0;
            wedge[n++] = c;
            wedge[n++] = Edge(c, hw, hh, start + dir * from);
            // Corners strictly inside the piece, in sweep order.
            int corners = 0;
            for (int q = 0; q < 4; q++)
            {
                var corner = new Vector2(q is 0 or 3 ? hw : -hw, q < 2 ? hh : -hh);
                // The corner's angle is measured from the start in the sweep's direction and
                // wrapped to 0 up to a full turn, so it compares directly with from and to.
                float rel = Wrap(dir * (MathF.Atan2(corner.Y, corner.X) - start));
                // A corner lying exactly on a boundary is already supplied by Edge, so taking it
                // here would duplicate the point.
                if (rel <= from || rel >= to) continue;
                int i = corners++;
                // Insertion sort by angle keeps the polygon's outline in sweep order.
                while (i > 0 && cornerRel[i - 1] > rel) { cornerRel[i] = cornerRel[i - 1]; cornerAt[i] = cornerAt[i - 1]; i--; }
                cornerRel[i] = rel;
                cornerAt[i] = c + corner;
            }
            for (int i = 0; i < corners; i++) wedge[n++] = cornerAt[i];
            wedge[n++] = Edge(c, hw, hh, start + dir * to);
            context.Polygon(wedge.AsSpan(0, n), color);
        }
    }

    /// <summary>
    /// Scratch space for DrawRadial: the sweep angles and positions of a piece's corners, in
    /// matching slots.
    /// </summary>
    private readonly float[] cornerRel = new float[4];
    private readonly Vector2[] cornerAt = new Vector2[4];

    private static float Wrap(float angle)
    {
        float twoPi = 2 * MathF.PI;
        angle %= twoPi;
        return angle < 0 ? angle + twoPi : angle;
    }

    /// <summary>
    /// Returns where a ray from the centre leaves the rectangle: the nearer of its crossings with
    /// the vertical and horizontal sides. With half sizes 50 and 20 at 45 degrees the distances are
    /// about 70.7 and 28.3, so the point is 20 right and 20 down. A ray nearly parallel to a side
    /// never meets it, hence the huge distance.
    /// </summary>
    private static Vector2 Edge(Vector2 c, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    public override bool HitTest(Vector2 point)
    {
        var rect = DrawRect();
        if (!rect.Contains(point)) return false;
        var sprite = ActiveSprite;
        if (AlphaHitTestMinimumThreshold <= 0f || sprite is null) return true;
        var r = sprite.Region;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        // The point's share of the rectangle picks the same share of the region, and the clamp
        // keeps a point on the far edge inside it. Halfway across a region 16 wide that starts at
        // 32 reads column 40.
        int px = r.X + Math.Clamp((int)((point.X - rect.X) / rect.Width * r.Width), 0, r.Width - 1);
        int py = r.Y + Math.Clamp((int)((point.Y - rect.Y) / rect.Height * r.Height), 0, r.Height - 1);
        // The unsigned casts turn negative coordinates into huge ones, so one comparison checks
        // both ends.
        if ((uint)px >= (uint)sprite.Image.Width || (uint)py >= (uint)sprite.Image.Height) return false;
        float alpha = (sprite.Image.GetPixel(px, py) & 0xFF) / 255f;
        return alpha >= AlphaHitTestMinimumThreshold;
    }
}
