using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>A renderer whose colour the kit can flicker; the engine's sprite renderer fits through an adapter.</summary>
public interface ITintable
{
    Color Color { get; set; }
}
