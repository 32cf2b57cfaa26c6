using System.Text.Json;
using TamselBingo.Core;

namespace TamselBingo.UI;

/// <summary>Every language's texts, as read from the language data asset.</summary>
public sealed class LanguageData
{
    public List<LanguageType> language { get; init; } = [];

    /// <summary>
    /// Reads the asset's JSON. Keys and languages are named in the file, so the file stays
    /// readable and survives reordering; an entry whose name is unknown is logged and
    /// skipped, and the rest of the file still counts. Null (logged) when the text is not JSON.
    /// </summary>
    public static LanguageData? Parse(string json)
    {
        LanguageDataFile? file;
        try
        {
            file = JsonSerializer.Deserialize<LanguageDataFile>(json);
        }
        catch (JsonException e)
        {
            LogUtil.LogError($"language data could not be read: {e.Message}");
            return null;
        }
        var data = new LanguageData();
        foreach (var type in file?.language ?? [])
        {
            if (type is null) continue;
            if (!IsName(type.languageTypeEnum, out LanguageTypeEnum typeEnum) || typeEnum == LanguageTypeEnum.LanguageTypeEnumCount)
            {
                LogUtil.LogError($"language data: unknown language \"{type.languageTypeEnum}\" skipped");
                continue;
            }
            var values = new List<LanguageValue>();
            foreach (var entry in type.allValue ?? [])
            {
                if (entry is null) continue;
                if (!IsName(entry.languageEnumName, out LanguageEnum key) || key == LanguageEnum.LanguageEnumCount)
                {
                    LogUtil.LogError($"language data: unknown key \"{entry.languageEnumName}\" in {typeEnum} skipped");
                    continue;
                }
                values.Add(new LanguageValue(entry.languageEnumName!, key, entry.value ?? ""));
            }
            data.language.Add(new LanguageType(type.languageTypeName ?? typeEnum.ToString(), typeEnum, values));
        }
        return data;
    }

    // Exactly one member's name: no numbers, no comma lists, no other case.
    private static bool IsName<T>(string? name, out T value) where T : struct, Enum
    {
        value = default;
        return !string.IsNullOrEmpty(name) && Enum.IsDefined(typeof(T), name) && Enum.TryParse(name, ignoreCase: false, out value);
    }

    // The file's own shape: the same fields, with the enumerations written by name.
    private sealed class LanguageDataFile
    {
        public List<LanguageTypeFile?>? language { get; set; }
    }

    private sealed class LanguageTypeFile
    {
        public string? languageTypeName { get; set; }
        public string? languageTypeEnum { get; set; }
        public List<LanguageValueFile?>? allValue { get; set; }
    }

    private sealed class LanguageValueFile
    {
        public string? languageEnumName { get; set; }
        public string? value { get; set; }
    }
}

/// <summary>One language: its display name, its enumeration value and its texts.</summary>
public sealed record LanguageType(string languageTypeName, LanguageTypeEnum languageTypeEnum, IReadOnlyList<LanguageValue> allValue)
{
    /// <summary>The empty language: no name, no texts.</summary>
    public static LanguageType Empty { get; } = new("", LanguageTypeEnum.English, []);
}

/// <summary>One text of a language, under its key.</summary>
public readonly record struct LanguageValue(string languageEnumName, LanguageEnum languageEnum, string value);
