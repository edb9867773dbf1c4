using Kiln;
using Kiln.UI;

/// <summary>
/// Put on a toggle: shows <see cref="onObject"/> while it is on and <see cref="offObject"/> while it is off, and
/// clicks like a button when flipped.
/// </summary>
public sealed class ToggleActiveObject : Component
{
    public Entity? onObject;
    public Entity? offObject;
    public Toggle? m_Toggle;

    [NonCloned] bool isInit;
    [NonCloned] bool _audioHooked;
    [NonCloned] Action<bool>? _onToggle;
    [NonCloned] Action<bool>? _playAudio;

    protected override void OnCreate() => Init();

    /// <summary>Finds the toggle, shows its state and follows it from then on. Runs once.</summary>
    public void Init()
    {
        if (isInit) return;
        m_Toggle ??= Get<Toggle>();
        if (m_Toggle == null) return;
        isInit = true;
        OnToggle(m_Toggle.IsOn);
        _onToggle ??= OnToggle;
        m_Toggle.OnValueChanged.AddListener(_onToggle);
    }

    protected override void OnFirstFrame()
    {
        Init();
        if (m_Toggle == null || _audioHooked) return;
        _audioHooked = true;
        _playAudio ??= PlayAudio;
        m_Toggle.OnValueChanged.AddListener(_playAudio);
    }

    public void OnToggle(bool value)
    {
        if (Entity.IsAlive(onObject)) onObject!.SetActive(value);
        if (Entity.IsAlive(offObject)) offObject!.SetActive(!value);
    }

    public void SetInteractable(bool active)
    {
        Init();
        if (m_Toggle != null) m_Toggle.Interactable = active;
    }

    void PlayAudio(bool value) => SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._uiButtonClick, 1f);

    protected override void OnDestroyed()
    {
        if (m_Toggle == null) return;
        if (_onToggle != null) m_Toggle.OnValueChanged.RemoveListener(_onToggle);
        if (_playAudio != null) m_Toggle.OnValueChanged.RemoveListener(_playAudio);
    }
}
