using System.Numerics;
using Torvela.Core;
using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Lobby;

/// <summary>
/// The on-screen stick that walks the own character: the knob follows the finger within a
/// radius of the centre and <see cref="position"/> gives the direction, each axis from -1 to 1.
/// W/A/S/D and the arrow keys drive it too where there is a keyboard.
/// </summary>
public sealed class UIJoystick : GameComponent, IPointerHandler
{
    public const int NoTouch = -10;

    // The pointer of the desktop host is the one finger there is.
    private const int MouseTouch = 0;

    public Vector2 position;

    /// <summary>True: the knob keeps within a circle; false: within a square of the radius.</summary>
    public bool isNormalize;

    public bool isKeyboardEmulation = true;
    public bool lastKeyboardInput;
    public int touchId = NoTouch;
    public bool isPressed;
    public bool isInitialized;
    public Widget? widget;

    /// <summary>The knob, moved on screen; set in the layout.</summary>
    public GameObject? joystickSprite;

    /// <summary>Centre and knob in world design units (the 2D interface's screen plane).</summary>
    public Vector2 centerPosition, innerPosition;

    public float radius;

    /// <summary>Set where the device has only touch: the keys then do nothing.</summary>
    public static bool HandheldDevice;

    protected override void Awake() => OnEnable();

    protected override void OnActiveChanged(bool activeInHierarchy)
    {
        if (activeInHierarchy) OnEnable();
    }

    private void OnEnable()
    {
        widget ??= GetComponent<Widget>();
        if (HandheldDevice) isKeyboardEmulation = false;
    }

    /// <summary>Measures the centre and the knob's travel from the joystick's own widget.</summary>
    public void Initialize()
    {
        var p = transform.position;
        centerPosition = new Vector2(p.X, p.Y);
        // Half the widget's height, in the same units as the pointer.
        radius = (widget?.height ?? 0) * 0.5f * MathF.Abs(transform.lossyScale.Y);
        isInitialized = true;
    }

    /// <summary>Puts the knob at <see cref="innerPosition"/>, kept within the radius, and sets the output.</summary>
    public void ApplyMovement()
    {
        var c = centerPosition;
        var r = radius;
        var d = innerPosition - c;
        if (isNormalize)
        {
            if (d.Length() > r) d = d / d.Length() * r;
        }
        else
        {
            d.X = Math.Clamp(d.X, -r, r);
            d.Y = Math.Clamp(d.Y, -r, r);
        }
        position = r > 0 ? d / r : Vector2.Zero;
        innerPosition = c + d;
        if (joystickSprite is not null)
        {
            var z = joystickSprite.transform.position.Z;
            joystickSprite.transform.position = new Vector3(innerPosition, z);
        }
    }

    /// <summary>Returns the knob to the centre and the output to nothing.</summary>
    public void ClearPosition()
    {
        position = Vector2.Zero;
        innerPosition = centerPosition;
        ApplyMovement();
    }

    public void OnPress(bool pressed, int touch, Vector2 at)
    {
        if (pressed)
        {
            if (!isInitialized) Initialize();
            touchId = touch;
            innerPosition = at;
            ApplyMovement();
            isPressed = true;
            return;
        }
        if (touch != touchId) return;
        touchId = NoTouch;
        ClearPosition();
        isPressed = false;
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) => OnPress(true, MouseTouch, e.Position);

    void IPointerHandler.OnPointerUp(PointerEvent e) => OnPress(false, MouseTouch, e.Position);

    // The knob keeps the drag: nothing above it scrolls while the player steers.
    bool IPointerHandler.OnDrag(PointerEvent e) => true;

    protected override void Update()
    {
        if (isKeyboardEmulation) EmulateKeyboard();
        if (isPressed && touchId == MouseTouch && Scene.TryService<UiInput>() is { } input)
        {
            innerPosition = input.PointerWorld;
            ApplyMovement();
        }
    }

    public void EmulateKeyboard()
    {
        if (!isInitialized) Initialize();
        var input = Scene.TryService<UiInput>();
        var sum = Vector2.Zero;
        // While a control has the keyboard's focus the keys are its own, and letters typed into the
        // town's chat bar are not steps.
        if (input is not null && input.Focus.Focused is null && Main.m_TownWindow is not { IsTyping: true })
        {
            if (input.IsHeld(Key.W) || input.IsHeld(Key.Up)) sum += new Vector2(0, 1);
            if (input.IsHeld(Key.S) || input.IsHeld(Key.Down)) sum += new Vector2(0, -1);
            if (input.IsHeld(Key.D) || input.IsHeld(Key.Right)) sum += new Vector2(1, 0);
            if (input.IsHeld(Key.A) || input.IsHeld(Key.Left)) sum += new Vector2(-1, 0);
        }
        if (sum == Vector2.Zero)
        {
            if (lastKeyboardInput) ClearPosition();
            lastKeyboardInput = false;
            return;
        }
        innerPosition = centerPosition + sum * radius;
        ApplyMovement();
        lastKeyboardInput = true;
    }
}
