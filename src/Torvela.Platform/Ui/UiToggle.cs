using Torvela.Platform.Scene;

namespace Torvela.Platform.Ui;

/// <summary>
/// An on/off switch. A click flips it (in a <see cref="group"/>, turns it on and the others of the
/// group off). The <see cref="checkmark"/> object is shown while on.
/// </summary>
public sealed class UiToggle : Component, IPointerHandler
{
    private bool _value;

    public int group { get; set; }
    public GameObject? checkmark { get; set; }

    public bool value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public event Action<UiToggle>? Changed;

    protected internal override void Awake() => checkmark?.SetActive(_value);

    public void Set(bool on, bool notify)
    {
        if (_value == on) { checkmark?.SetActive(on); return; }
        _value = on;
        checkmark?.SetActive(on);
        if (on && group != 0 && gameObject.InScene)
        {
            foreach (var other in Scene.AllObjects())
            {
                var t = other.GetComponent<UiToggle>();
                if (t is not null && t != this && t.group == group && t._value) t.Set(false, notify);
            }
        }
        if (notify) Changed?.Invoke(this);
    }

    void IPointerHandler.OnClick(PointerEvent e)
    {
        if (group != 0) Set(true, notify: true);
        else Set(!_value, notify: true);
        var messages = new List<UiButtonMessage>();
        gameObject.GetComponents(messages);
        foreach (var m in messages) m.Send();
    }
}
