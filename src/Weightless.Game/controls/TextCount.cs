using System.Globalization;
using Weightless.Engine;

namespace Weightless.Game.Controls;

/// <summary>
/// A label that shows the last number broadcast on the shared <see cref="countNumAction"/> channel.
/// Every live counter shows the same number; a destroyed one unsubscribes.
/// </summary>
public sealed class TextCount : Behaviour
{
    /// <summary>The shared channel; null until a counter subscribes, so broadcasters check it.</summary>
    public static Action<int>? countNumAction;

    [NotCopied] Action<int>? _listener;
    [NotCopied] int? _shown;

    protected override void Awake()
    {
        _listener = ShowNumber;
        countNumAction += _listener;
    }

    protected override void OnDestroy()
    {
        if (_listener is not null) countNumAction -= _listener;
    }

    void ShowNumber(int number)
    {
        var label = GetComponent<Label>();
        if (label is null || _shown == number) return; // repeated broadcasts build no new text
        label.Text = number.ToString(CultureInfo.InvariantCulture);
        _shown = number;
    }
}
