using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>
/// The drag-phase event of a <see cref="DragObject"/>: 0 picked, 1 moved, −1 released. Listeners
/// set by the level's builder (persistent, copied with the template) run before those added by
/// scripts; each group in the order added.
/// </summary>
public sealed class DragObjectEvent : IDeepCopy
{
    readonly UiEvent<int> _event = new();

    public void AddPersistentListener(Action<int> listener) => _event.AddPersistentListener(listener);

    public void AddListener(Action<int> listener) => _event.AddListener(listener);

    public void RemoveListener(Action<int> listener) => _event.RemoveListener(listener);

    /// <summary>Removes the listeners added by scripts; the builder's stay.</summary>
    public void RemoveAllListeners() => _event.RemoveAllListeners();

    public void Invoke(int phase) => _event.Invoke(phase);
}
