using Torvela.Core;
using Torvela.Platform.Scene;

namespace Torvela.Presentation;

/// <summary>
/// A set of effects, each a direct child known by its object name, that the layout's controls and
/// animations restart and stop, and whose sounds can be muted together.
/// </summary>
public sealed class EffectPack : GameComponent
{
    public const float SoundVolume = 0.6f;

    public readonly List<GameObject> m_Effects = new();
    public GameObject? m_pCurOnEffect;
    public EffectSound[] m_AudioSources = [];
    public bool m_initOnce = true;

    protected override void Awake()
    {
        if (!m_initOnce) return;
        m_initOnce = false;
        m_Effects.AddRange(gameObject.Children);
        m_AudioSources = gameObject.GetComponentsInChildren<EffectSound>(includeInactive: true).ToArray();
        foreach (var source in m_AudioSources) source.volume = SoundVolume;
    }

    private GameObject? Find(string name)
    {
        foreach (var effect in m_Effects) if (!effect.IsDestroyed && effect.Name == name) return effect;
        return null;
    }

    /// <summary>Restarts the effect of that name: off and on again.</summary>
    public void PlayEffect(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var effect = Find(name);
        if (effect is null) return;
        effect.SetActive(false);
        effect.SetActive(true);
        m_pCurOnEffect = effect;
    }

    public void StopEffect(string name) => Find(name)?.SetActive(false);

    public void StopEffects()
    {
        foreach (var effect in m_Effects) if (!effect.IsDestroyed) effect.SetActive(false);
    }

    public void SetFXSoundOnOff(bool on)
    {
        foreach (var source in m_AudioSources) source.mute = !on;
    }
}
