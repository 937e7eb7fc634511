using System.Text;
using Weightless.Engine;

namespace Weightless.Desktop.Scripts;

/// <summary>
/// Loads an input script from disk. Only a plain file is read: a FIFO would block the start for
/// ever and a device such as /dev/zero never ends, so both are refused, as is a file past
/// <see cref="MaxBytes"/> (hours of recorded input; anything larger is not a script).
/// </summary>
public static class InputScriptFile
{
    public const long MaxBytes = 32L << 20;

    /// <summary>The parsed script, or one line saying why it cannot be used (the path quoted in it).</summary>
    public static InputScript.ParseResult Load(string path)
    {
        string? refusal = FileKinds.Of(path) switch
        {
            FileKind.Missing => "no such file",
            FileKind.Directory => "it is a folder, not a file",
            FileKind.Special => "it is a device, FIFO or socket, not a file",
            _ => null,
        };
        if (refusal is null && new FileInfo(path).Length > MaxBytes)
            refusal = $"it is larger than {MaxBytes >> 20} MiB";
        if (refusal is not null)
            return new(null, $"cannot read input script \"{path}\": {refusal}");

        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var parsed = InputScript.Parse(reader);
            return parsed.Error is null ? parsed : new(null, $"input script \"{path}\": {parsed.Error}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(null, $"cannot read input script \"{path}\": {ex.Message}");
        }
    }
}
