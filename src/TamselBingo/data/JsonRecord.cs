using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace TamselBingo.Data;

/// <summary>
/// How the game's records become stored JSON text and back: compact, members in declaration
/// order, public fields included, date-times as local "MM/dd/yyyy HH:mm:ss". Reading is
/// lenient: unknown members are skipped, and a member of the wrong type keeps its zero value
/// while the rest of the record loads.
/// </summary>
public static class JsonRecord
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Reads <paramref name="text"/> into a new <typeparamref name="T"/>. False when the text is
    /// not JSON or not the record's shape; <paramref name="badMembers"/> names members that were
    /// present but unreadable, which kept their zero value.
    /// </summary>
    public static bool TryRead<T>(string? text, out T? value, out IReadOnlyList<string> badMembers, out string error)
    {
        value = default;
        badMembers = [];
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text, DocumentOptions);
            var root = document.RootElement;
            var info = Options.GetTypeInfo(typeof(T));
            if (info.Kind != JsonTypeInfoKind.Object || info.CreateObject is null)
            {
                // Lists, numbers and records built through a constructor are read in one piece.
                value = root.Deserialize<T>(Options);
                if (value is null)
                {
                    error = "null";
                    return false;
                }
                return true;
            }

            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"expected an object, found {root.ValueKind}";
                return false;
            }

            var record = info.CreateObject();
            var bad = new List<string>();
            foreach (var property in info.Properties)
            {
                if (property.Set is null || !root.TryGetProperty(property.Name, out var member)) continue;
                try
                {
                    property.Set(record, member.Deserialize(property.PropertyType, Options));
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
                {
                    bad.Add(property.Name);
                }
            }
            value = (T)record;
            badMembers = bad;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.Converters.Add(new StoredDateTimeConverter());
        options.MakeReadOnly();
        return options;
    }
}

/// <summary>
/// Date-times as the player record stores them: local time, invariant "MM/dd/yyyy HH:mm:ss",
/// no zone and no fraction of a second.
/// </summary>
public sealed class StoredDateTimeConverter : JsonConverter<DateTime>
{
    public const string Format = "MM/dd/yyyy HH:mm:ss";

    public static string Write(DateTime value) =>
        (value.Kind == DateTimeKind.Utc ? value.ToLocalTime() : value).ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime value)
    {
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out value))
        {
            return true;
        }
        // Older or hand-edited saves may carry another invariant form; take it, in local time, whole seconds.
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var other))
        {
            value = new DateTime(other.Ticks - other.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Local);
            return true;
        }
        value = default;
        return false;
    }

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException($"a date-time must be a string, found {reader.TokenType}");
        var text = reader.GetString();
        return TryParse(text, out var value) ? value : throw new JsonException($"\"{text}\" is not a date-time");
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Write(value));
}
