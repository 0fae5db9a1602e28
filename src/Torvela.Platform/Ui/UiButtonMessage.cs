using Torvela.Platform.Scene;

namespace Torvela.Platform.Ui;

/// <summary>
/// On a click of its object, runs the operation <see cref="functionName"/> on every component of
/// <see cref="target"/> that has one, passing the clicked object to operations that take it. A
/// click that no operation answers is logged, once for each target and name.
/// </summary>
public sealed class UiButtonMessage : Component
{
    private GameObject? _target;
    private string _functionName = "";
    private bool _reportedUnanswered;

    public GameObject? target
    {
        get => _target;
        set { _target = value; _reportedUnanswered = false; }
    }

    public string functionName
    {
        get => _functionName;
        set { _functionName = value ?? ""; _reportedUnanswered = false; }
    }

    public void Send()
    {
        if (functionName.Length == 0) return;
        var live = target is not null && !target.IsDestroyed;
        if (live && target!.SendMessage(functionName, gameObject) > 0) return;
        // A misspelt or missing handler would otherwise make the button do nothing, silently.
        if (_reportedUnanswered || IsDestroyed || !gameObject.InScene) return;
        _reportedUnanswered = true;
        var where = live ? $"nothing on '{target!.Path}' answers it" : "it has no target";
        Scene.Log.Error($"a click on '{gameObject.Path}' sends '{functionName}', but {where}");
    }
}
