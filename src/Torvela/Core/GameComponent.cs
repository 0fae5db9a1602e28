using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Core;

/// <summary>A component of the game: reaches the platform's seams through its scene.</summary>
public abstract class GameComponent : Component
{
    protected PlatformServices Platform => Scene.Service<PlatformServices>();
}
