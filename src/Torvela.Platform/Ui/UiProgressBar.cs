namespace Torvela.Platform.Ui;

/// <summary>
/// A bar that shows <see cref="value"/> from 0 to 1 by filling its <see cref="foreground"/>
/// sprite. With <see cref="numberOfSteps"/> above 1 the value snaps to that many steps.
/// </summary>
public class UiProgressBar : Scene.Component
{
    private float _value = 1f;

    public UiSprite? foreground { get; set; }
    public int numberOfSteps { get; set; }
    public bool vertical { get; set; }

    public float value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            if (v == _value) { Apply(); return; }
            _value = v;
            Apply();
            Changed?.Invoke(this);
        }
    }

    public event Action<UiProgressBar>? Changed;

    protected internal override void Awake() => Apply();

    protected virtual void Apply()
    {
        if (foreground is null) return;
        foreground.type = SpriteType.Filled;
        foreground.fillVertical = vertical;
        foreground.fillAmount = _value;
    }
}
