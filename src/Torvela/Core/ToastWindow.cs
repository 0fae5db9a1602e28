using Torvela.Platform.Ui;

namespace Torvela.Core;

/// <summary>
/// A short line across the top of the screen that goes away by itself: it tells the player that
/// something happened without a box to close. Lines queued together follow one another.
/// </summary>
public sealed class ToastWindow : GameWindow
{
    public const int MainPanelID = 450, IconID = 451, TextLabelID = 452;

    /// <summary>How long one line stays up.</summary>
    public const float ShowSeconds = 2.5f;

    /// <summary>For news the player did not just cause, which may find them looking elsewhere.</summary>
    public const float LongShowSeconds = 4.5f;

    /// <summary>A screen that stands over the toast (the adverts' own, set in the layout): the line waits while it is up.</summary>
    public GameWindow? m_CoverWindow;

    public UiSprite? m_IconSprite;
    public UiLabel? m_TextLabel;

    /// <summary>The line on screen; null while none is.</summary>
    public string? m_CurText;
    public float m_fLeftTime;

    private readonly Queue<(string text, string? sprite, float seconds)> m_Waiting = new();

    protected override int MainPanelId => MainPanelID;

    public override bool ClosesOnEscape => false;

    protected override void BindWidgets()
    {
        m_IconSprite = UI_IDManager.FindInID<UiSprite>(IconID);
        m_TextLabel = UI_IDManager.FindInID<UiLabel>(TextLabelID);
    }

    /// <summary>Shows <paramref name="text"/> beside the sprite <paramref name="spriteName"/> (none for no icon), after the lines before it.</summary>
    public void Show(string text, string? spriteName = null, float seconds = ShowSeconds)
    {
        m_Waiting.Enqueue((text, spriteName, seconds));
        if (m_CurText is null) ShowNext();
    }

    /// <summary>Whether this line is on screen or waiting.</summary>
    public bool Has(string text) => m_CurText == text || m_Waiting.Any(w => w.text == text);

    private void ShowNext()
    {
        if (!m_Waiting.TryDequeue(out var next))
        {
            m_CurText = null;
            CloseWindow();
            return;
        }
        m_CurText = next.text;
        m_fLeftTime = next.seconds;
        if (m_TextLabel is not null) m_TextLabel.text = next.text;
        if (m_IconSprite is not null)
        {
            m_IconSprite.gameObject.SetActive(next.sprite is not null);
            if (next.sprite is not null) m_IconSprite.spriteName = next.sprite;
        }
        OpenWindow();
    }

    protected override void Update()
    {
        if (m_CurText is null) return;
        var covered = m_CoverWindow is { m_isVisible: true };
        m_MainPanel?.SetActive(!covered);
        if (covered) return;
        m_fLeftTime -= Scene.Clock.deltaTime;
        if (m_fLeftTime < 0) ShowNext();
    }
}
