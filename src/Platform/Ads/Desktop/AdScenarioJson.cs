/*
 * Turns JSON text into a checked AdScenario and back. Load tries the preset names first and
 * otherwise hands the file's text to Parse, which deserializes it and then runs the scenario's own
 * Problem check. Both directions go through the source-generated context, whose options skip
 * comments, allow trailing commas and refuse unknown keys. Latency values take a detour through
 * the converter, because they may be a bare number or an object. A key left out of the JSON keeps
 * the default set in AdScenario.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Ads.Desktop;

/// <summary>Reads and writes scenarios as JSON; unknown keys are refused so that a misspelt one is not silently ignored.</summary>
public static class AdScenarioJson
{
    /// <summary>The scenario in <paramref name="json"/>; throws <see cref="ArgumentException"/> saying what is wrong.</summary>
    public static AdScenario Parse(string json)
    {
        AdScenario? scenario;
        try
        {
            scenario = JsonSerializer.Deserialize(json, AdScenarioJsonContext.Default.AdScenario);
        }
        catch (JsonException ex)
        {
            throw new ArgumentException("The ad scenario is not valid JSON: " + ex.Message, ex);
        }
        // The JSON text null deserializes to a null reference without an exception, while empty
        // text throws JsonException and is handled above.
        if (scenario is null)
            throw new ArgumentException("The ad scenario is empty.");
        // Catches well-formed JSON with unusable values, such as a fillRate of 1.5.
        if (scenario.Problem() is string problem)
            throw new ArgumentException("The ad scenario cannot be used: " + problem);
        return scenario;
    }

    /// <summary>
    /// Properties that are null, such as an unset seed, are left out of the text.
    /// </summary>
    public static string Write(AdScenario scenario) => JsonSerializer.Serialize(scenario, AdScenarioJsonContext.Default.AdScenario);

    /// <summary>A preset by its name, else the scenario file at <paramref name="presetOrPath"/>.</summary>
    public static AdScenario Load(string presetOrPath)
    {
        // A preset wins over a file of the same name: "no-fill" gives the "no fill" preset even if
        // such a file exists.
        if (AdScenarioPresets.Find(presetOrPath) is AdScenario preset)
            return preset;
        if (!File.Exists(presetOrPath))
            throw new ArgumentException($"No ad scenario file or preset named \"{presetOrPath}\"; the presets are: {string.Join(", ", AdScenarioPresets.names)}.");
        AdScenario read = Parse(File.ReadAllText(presetOrPath));
        // "custom" is the default name, so a scenario that gives no other takes its file's:
        // "rainy.json" becomes "rainy".
        return read.name == "custom" ? read with { name = Path.GetFileNameWithoutExtension(presetOrPath) } : read;
    }
}

/// <summary>Reads a latency written as a number of seconds or as { "min": a, "max": b }.</summary>
public sealed class AdLatencyJsonConverter : JsonConverter<AdLatency>
{
    public override AdLatency Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            double seconds = reader.GetDouble();
            return new AdLatency(seconds, seconds);
        }
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("latency must be a number or { \"min\": a, \"max\": b }.");
        double? min = null, max = null;
        // Each turn starts on a key, and the inner Read moves to its value. The loop must stop on
        // the closing brace, where the serializer expects a converter to leave the reader. A
        // repeated key overwrites the earlier value.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string? key = reader.GetString();
            reader.Read();
            switch (key)
            {
                case "min":
                    min = reader.GetDouble();
                    break;
                case "max":
                    max = reader.GetDouble();
                    break;
                default:
                    throw new JsonException($"latency has no key \"{key}\"; it takes min and max.");
            }
        }
        if (min is null && max is null)
            throw new JsonException("latency needs min and max.");
        // A lone end serves as both, so { "min": 2 } is a fixed 2 seconds. A min above max passes
        // here and is refused by Problem in Parse.
        return new AdLatency(min ?? max!.Value, max ?? min!.Value);
    }

    public override void Write(Utf8JsonWriter writer, AdLatency value, JsonSerializerOptions options)
    {
        // Mirrors Read, so a fixed latency is written as a plain number and reads back equal.
        if (value.isFixed)
        {
            writer.WriteNumberValue(value.min);
            return;
        }
        writer.WriteStartObject();
        writer.WriteNumber("min", value.min);
        writer.WriteNumber("max", value.max);
        writer.WriteEndObject();
    }
}

[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    WriteIndented = true)]
[JsonSerializable(typeof(AdScenario))]
internal sealed partial class AdScenarioJsonContext : JsonSerializerContext;
