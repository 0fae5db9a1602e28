using Torvela.Core;

namespace Torvela.Dressing;

// The dressing room's part-time job button.
public sealed partial class SelectCharWindow
{
    public void ClickAlbaBtn() { }
}
