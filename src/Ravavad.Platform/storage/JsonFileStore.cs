using System.Text;
using System.Text.Json;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Storage;

/// <summary>What <see cref="JsonFileStore.Load"/> found.</summary>
public enum StoreLoad
{
    /// <summary>There is no file yet: start from defaults.</summary>
    Absent,
    /// <summary>The file was read.</summary>
    Read,
    /// <summary>The file's content could not be read; it was kept aside as *.corrupt and a warning was logged.</summary>
    KeptAside,
    /// <summary>The file could not be opened (no permission, a folder in its place); it was left where it is, with a warning.</summary>
    Unreadable,
}

/// <summary>
/// One JSON file the game stores, and the only way the game reads and writes its files.
/// Reading: the bytes must be strict UTF-8 (a leading byte-order mark is accepted) holding one
/// JSON document; the caller's reader turns it into values and throws
/// <see cref="InvalidDataException"/> (see <see cref="Corrupt"/>) for anything it cannot use.
/// Any unreadable content — bad bytes, bad JSON, a lone surrogate, a type the reader refuses — keeps the
/// file aside as NAME.corrupt with one warning naming it, and the caller starts from defaults;
/// it never throws. A number that is not finite is treated as absent with a warning through
/// <see cref="TryGetFiniteSingle"/>, and the rest of the file is kept. Writing goes through
/// <see cref="AtomicFile"/>; a write that fails logs a warning and returns false.
/// </summary>
public sealed class JsonFileStore
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    readonly Log log;

    /// <param name="filePath">The file.</param>
    /// <param name="log">Where warnings go.</param>
    /// <param name="description">What the file holds, for messages ("Preferences", "Garage paint").</param>
    public JsonFileStore(string filePath, Log log, string description)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = filePath;
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        Description = string.IsNullOrEmpty(description) ? "Stored" : description;
    }

    public string FilePath { get; }
    public string Description { get; }

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>An exception a reader throws for content it cannot use.</summary>
    public static InvalidDataException Corrupt(string reason) => new(reason);

    /// <summary>
    /// Reads the file and hands its root to <paramref name="read"/>. When the content cannot be
    /// read, whatever <paramref name="read"/> had taken is the caller's to discard (the result
    /// says so), the file is kept aside and one warning names it.
    /// </summary>
    public StoreLoad Load(Action<JsonElement> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        byte[] bytes;
        try
        {
            if (Directory.Exists(FilePath)) throw new IOException("a folder stands in its place");
            if (!File.Exists(FilePath)) return StoreLoad.Absent;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file we may not read is not ours to move either; say so and start from defaults.
            log.Warning($"{Description} file {FilePath} cannot be read ({ex.Message}); starting from defaults");
            return StoreLoad.Unreadable;
        }
        try
        {
            ReadOnlyMemory<byte> body = bytes;
            if (body.Span.StartsWith(Encoding.UTF8.Preamble)) body = body[Encoding.UTF8.Preamble.Length..];
            // The JSON reader passes bad bytes inside strings through; a strict decode finds them all.
            StrictUtf8.GetCharCount(body.Span);
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 64 });
            read(doc.RootElement);
            return StoreLoad.Read;
        }
        catch (Exception ex) when (IsUnreadableContent(ex))
        {
            var aside = AtomicFile.KeepAside(FilePath);
            log.Warning(aside != null
                ? $"{Description} file {FilePath} could not be read ({ex.Message}); kept aside as {aside}, starting from defaults"
                : $"{Description} file {FilePath} could not be read ({ex.Message}) nor moved aside; starting from defaults");
            return StoreLoad.KeptAside;
        }
    }

    // Everything a parse or a reader's type checks can raise about the bytes it was given.
    static bool IsUnreadableContent(Exception ex) =>
        ex is JsonException or InvalidDataException or FormatException or DecoderFallbackException
            or ArgumentException or InvalidOperationException or OverflowException or KeyNotFoundException;

    /// <summary>Writes the document <paramref name="write"/> produces. Returns false (and logs a warning) when it cannot.</summary>
    public bool Save(Action<Utf8JsonWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        byte[] contents;
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, WriterOptions)) write(w);
            contents = buffer.ToArray();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            log.Warning($"{Description} could not be saved to {FilePath}: {ex.Message}");
            return false;
        }
        try
        {
            AtomicFile.Write(FilePath, contents, BeforeReplace);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{Description} could not be saved to {FilePath}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// A float stored as a JSON number (or, as older files did, as text). A value that is not
    /// finite — too large for a float, or NaN or infinity written as text — is treated as
    /// absent: false, with a warning naming the file and the name. Anything else is corrupt.
    /// </summary>
    public bool TryGetFiniteSingle(JsonElement element, string name, out float value)
    {
        value = 0f;
        double d;
        if (element.ValueKind == JsonValueKind.Number) d = element.GetDouble();
        else if (element.ValueKind == JsonValueKind.String
                 && double.TryParse(element.GetString(), System.Globalization.NumberStyles.Float,
                     System.Globalization.CultureInfo.InvariantCulture, out var parsed)) d = parsed;
        else throw Corrupt($"'{name}' is not a number");
        float f = (float)d;
        if (!float.IsFinite(f))
        {
            log.Warning($"{Description} file {FilePath}: '{name}' holds {element.GetRawText()}, not a finite number; ignored");
            return false;
        }
        value = f;
        return true;
    }

    /// <summary>A warning about one value of this file, naming the file; the caller goes on without the value.</summary>
    public void Warn(string what) => log.Warning($"{Description} file {FilePath}: {what}");

    /// <summary>A finite double, by the same rule as <see cref="TryGetFiniteSingle"/>.</summary>
    public bool TryGetFiniteDouble(JsonElement element, string name, out double value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number) throw Corrupt($"'{name}' is not a number");
        double d = element.GetDouble();
        if (!double.IsFinite(d))
        {
            log.Warning($"{Description} file {FilePath}: '{name}' holds {element.GetRawText()}, not a finite number; ignored");
            return false;
        }
        value = d;
        return true;
    }

    /// <summary>A 32-bit whole number; anything else is corrupt.</summary>
    public static int GetInt32(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int i) ? i : throw Corrupt($"'{name}' is not a whole number");

    /// <summary>A 64-bit whole number; anything else is corrupt.</summary>
    public static long GetInt64(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out long i) ? i : throw Corrupt($"'{name}' is not a whole number");

    /// <summary>A string (a lone surrogate escaped in it is corrupt); anything else is corrupt.</summary>
    public static string GetString(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.String) throw Corrupt($"'{name}' is not a string");
        return element.GetString()!;
    }

    /// <summary>true or false; anything else is corrupt.</summary>
    public static bool GetBoolean(JsonElement element, string name) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Corrupt($"'{name}' is not true or false"),
    };

    /// <summary>The root (or any element) must be an object; anything else is corrupt.</summary>
    public static JsonElement RequireObject(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object ? element : throw Corrupt($"'{name}' is not an object");
}
