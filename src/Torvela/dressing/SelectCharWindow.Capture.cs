using Torvela.Core;

namespace Torvela.Dressing;

// The dressing room's photo button: a picture of the dressed character.
public sealed partial class SelectCharWindow
{
    public void ClickCaptureBtn() { }
}
