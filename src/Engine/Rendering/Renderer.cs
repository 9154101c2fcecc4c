namespace Nettlerun.Engine;

/// <summary>
/// Something drawn in the world each frame: a sorting layer and order, and a tint. Enabled renderers
/// register with the runtime's <see cref="RenderSystem"/>, which asks each to emit its commands.
/// </summary>
public abstract class Renderer : Behaviour
{
    private string sortingLayerName = SortingLayers.DefaultName;
    internal int renderSlot = -1;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.DefaultName : value;
            SortingLayerOrder = SortingLayers.OrderOf(sortingLayerName);
        }
    }

    /// <summary>The order of <see cref="SortingLayerName"/>, resolved when the name is set.</summary>
    public int SortingLayerOrder { get; private set; }

    /// <summary>Order within the sorting layer; higher draws on top.</summary>
    public int SortingOrder { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Emits this frame's commands into the world list.</summary>
    protected internal abstract void Draw(DrawList world);

    // Sealed so that registration cannot be lost by an override that forgets the base call.
    protected sealed override void OnEnable() => RenderSystem.For(Runtime).Add(this);

    protected sealed override void OnDisable() => RenderSystem.For(Runtime).Remove(this);
}
