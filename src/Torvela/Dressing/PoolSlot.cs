using Torvela.Core;

namespace Torvela.Dressing;

/// <summary>A list slot that a slot pool hands out and takes back; <see cref="m_isUse"/> while it belongs to the shown list.</summary>
public abstract class PoolSlot : GameComponent
{
    public bool m_isUse;
}
