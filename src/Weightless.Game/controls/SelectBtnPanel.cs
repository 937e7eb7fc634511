using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>
/// A yes/no panel whose two buttons are rebound by whoever shows it. Binding does not show it;
/// listeners set by the scene builder stay through every rebinding.
/// </summary>
public sealed class SelectBtnPanel : Behaviour
{
    // Set by the scene builder, private to the game.
    internal Button? noBtn;
    internal Button? yesBtn;

    /// <summary>Replaces the code-added listeners of both buttons by <paramref name="noSelect"/> and <paramref name="yesSelect"/>.</summary>
    public void RegisterEvent(Action noSelect, Action yesSelect)
    {
        RemoveAllEvets();
        noBtn?.OnClick.AddListener(noSelect);
        yesBtn?.OnClick.AddListener(yesSelect);
    }

    /// <summary>
    /// Removes just these two listeners (those of a script that goes while another may already have
    /// bound the panel); true when they were bound.
    /// </summary>
    public bool RemoveEvent(Action noSelect, Action yesSelect)
    {
        int before = (noBtn?.OnClick.ListenerCount ?? 0) + (yesBtn?.OnClick.ListenerCount ?? 0);
        noBtn?.OnClick.RemoveListener(noSelect);
        yesBtn?.OnClick.RemoveListener(yesSelect);
        return (noBtn?.OnClick.ListenerCount ?? 0) + (yesBtn?.OnClick.ListenerCount ?? 0) < before;
    }

    public void RemoveAllEvets()
    {
        noBtn?.OnClick.RemoveAllListeners();
        yesBtn?.OnClick.RemoveAllListeners();
    }

    /// <summary>The yes button (hints point at it, bots press it).</summary>
    public Button? YesButton => yesBtn;

    /// <summary>The no button.</summary>
    public Button? NoButton => noBtn;

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
