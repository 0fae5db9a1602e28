using Torvela.Platform.Scene;

namespace Torvela.Platform.Ui;

/// <summary>
/// A clickable object. While enabled, a click sends every <see cref="UiButtonMessage"/> of its
/// object and raises <see cref="Clicked"/>. The sprite on the same object shows the normal,
/// pressed or disabled look.
/// </summary>
public sealed class UiButton : Component, IPointerHandler
{
    private bool _isEnabled = true;
    private string _normalSprite = "";
    private readonly List<UiButtonMessage> _messages = new();

    public bool isEnabled
    {
        get => _isEnabled;
        set { _isEnabled = value; ApplyLook(); }
    }

    /// <summary>The sprite shown while the button is not pressed.</summary>
    public string normalSprite
    {
        get => _normalSprite;
        set { _normalSprite = value ?? ""; ApplyLook(); }
    }

    public string pressedSprite { get; set; } = "";
    public string disabledSprite { get; set; } = "";

    /// <summary>True while the pointer holds the button down.</summary>
    public bool isPressed { get; private set; }

    public event Action<UiButton>? Clicked;

    protected internal override void Awake() => ApplyLook();

    private void ApplyLook()
    {
        if (IsDestroyed) return;
        var sprite = gameObject.GetComponent<UiSprite>();
        if (sprite is null) return;
        var name = !_isEnabled && disabledSprite.Length > 0 ? disabledSprite
            : isPressed && pressedSprite.Length > 0 ? pressedSprite
            : _normalSprite;
        if (name.Length > 0) sprite.spriteName = name;
    }

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (!_isEnabled) return;
        isPressed = true;
        ApplyLook();
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        isPressed = false;
        ApplyLook();
    }

    void IPointerHandler.OnClick(PointerEvent e) => PerformClick();

    private bool _clicking;

    /// <summary>
    /// What a click does; the pointer router calls it, and so may keyboard shortcuts. Named so that
    /// no handler name of the game's ("Click") reaches it by message; a click during its own
    /// handlers is ignored rather than looping.
    /// </summary>
    public void PerformClick()
    {
        if (_clicking || !_isEnabled || IsDestroyed || !gameObject.activeInHierarchy) return;
        _clicking = true;
        try
        {
            _messages.Clear();
            gameObject.GetComponents(_messages);
            foreach (var m in _messages.ToArray()) m.Send();
            Clicked?.Invoke(this);
        }
        finally
        {
            _clicking = false;
        }
    }
}
