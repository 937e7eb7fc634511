namespace Weightless.Engine;

/// <summary>
/// A UI event (a button's click): listeners set by the scene builders (persistent: they are copied
/// with templates, their targets remapped to the copies, and survive <see cref="RemoveAllListeners"/>)
/// and listeners added by code at run time. Persistent listeners run first, each group in the
/// order added. A failing listener is logged and the others still run.
/// </summary>
public sealed class UiEvent : IDeepCopy
{
    readonly List<Action> _persistent = [];

    // Copy-on-write, so a listener may add or remove listeners while the event runs.
    [NotCopied] Action[]? _listeners;

    public int PersistentListenerCount => _persistent.Count;
    public int ListenerCount => _listeners?.Length ?? 0;

    /// <summary>A listener that belongs to the scene, as if set in an editor.</summary>
    public void AddPersistentListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent.Add(listener);
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var old = _listeners ?? [];
        var grown = new Action[old.Length + 1];
        old.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>Removes every code-added occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners = UiEventLists.Without(_listeners, listener);

    /// <summary>Removes the listeners added by code; the persistent ones stay.</summary>
    public void RemoveAllListeners() => _listeners = null;

    public void Invoke()
    {
        for (int i = 0; i < _persistent.Count; i++) UiEventLists.Call(_persistent[i]);
        var snapshot = _listeners;
        if (snapshot is null) return;
        for (int i = 0; i < snapshot.Length; i++) UiEventLists.Call(snapshot[i]);
    }
}

/// <summary>A UI event carrying one value (a slider's value, a drag phase); the same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T> : IDeepCopy
{
    readonly List<Action<T>> _persistent = [];
    [NotCopied] Action<T>[]? _listeners;

    public int PersistentListenerCount => _persistent.Count;
    public int ListenerCount => _listeners?.Length ?? 0;

    public void AddPersistentListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent.Add(listener);
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var old = _listeners ?? [];
        var grown = new Action<T>[old.Length + 1];
        old.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    public void RemoveListener(Action<T> listener) => _listeners = UiEventLists.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = null;

    public void Invoke(T value)
    {
        for (int i = 0; i < _persistent.Count; i++) UiEventLists.Call(_persistent[i], value);
        var snapshot = _listeners;
        if (snapshot is null) return;
        for (int i = 0; i < snapshot.Length; i++) UiEventLists.Call(snapshot[i], value);
    }
}

static class UiEventLists
{
    internal static TDelegate[]? Without<TDelegate>(TDelegate[]? list, TDelegate listener) where TDelegate : Delegate
    {
        if (list is null) return null;
        int keep = 0;
        foreach (var l in list)
            if (!l.Equals(listener)) keep++;
        if (keep == list.Length) return list;
        if (keep == 0) return null;
        var result = new TDelegate[keep];
        int w = 0;
        foreach (var l in list)
            if (!l.Equals(listener)) result[w++] = l;
        return result;
    }

    internal static void Call(Action listener)
    {
        try
        {
            listener();
        }
        catch (Exception ex)
        {
            Report(ex, listener.Target);
        }
    }

    internal static void Call<T>(Action<T> listener, T value)
    {
        try
        {
            listener(value);
        }
        catch (Exception ex)
        {
            Report(ex, listener.Target);
        }
    }

    static void Report(Exception ex, object? target)
    {
        if (World.HasCurrent) World.Current.Log.Exception(ex, target, "UI event listener");
        else throw new InvalidOperationException("A UI event listener failed outside a world.", ex);
    }
}
