using System.Text.Json.Serialization;

namespace Engine.Storage;

/// <summary>Source-generated reader and writer of settings.json, so start-up does no reflection.</summary>
/// <remarks>
/// NaN and the infinities are never stored; a file holding them (as the strings "NaN", "Infinity" and
/// "-Infinity", which are read so the reason can be told) counts as damaged. Nulls, duplicate names and
/// numbers of the wrong kind are errors, which makes such a file count as damaged instead of half-read.
/// </remarks>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    RespectNullableAnnotations = true,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(SettingsFile))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
