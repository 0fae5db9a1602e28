using Torvela.Platform.Scene;

namespace Torvela.Platform.Ui;

/// <summary>
/// On a click of its object, runs the operation <see cref="functionName"/> on every component of
/// <see cref="target"/> that has one, passing the clicked object to operations that take it.
/// </summary>
public sealed class UiButtonMessage : Component
{
    public GameObject? target { get; set; }
    public string functionName { get; set; } = "";

    public void Send()
    {
        if (target is null || target.IsDestroyed || functionName.Length == 0) return;
        target.SendMessage(functionName, gameObject);
    }
}
