using System.Diagnostics.CodeAnalysis;

namespace Weightless.Engine;

/// <summary>
/// Starts making lazily made values (pictures, sounds: pure data, never scene objects) on worker
/// threads, so the code that asks for one later finds it made, or waits only for the rest of its
/// making. A value that fails to make fails for whoever asks for it, as it would have without
/// the head start.
/// </summary>
public static class MakeAhead
{
    public static void Start<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(ReadOnlySpan<Lazy<T>> values)
    {
        foreach (var value in values) ThreadPool.QueueUserWorkItem<Lazy<T>>(Make, value, preferLocal: false);
    }

    static void Make<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(Lazy<T> value)
    {
        try
        {
            _ = value.Value;
        }
        catch (Exception)
        {
            // The lazy value keeps the failure and hands it to its first reader on the game's thread.
        }
    }
}
