using System.Text.Json;
using System.Text.Json.Serialization;
using Ironyard.Engine.Services;

namespace Ironyard.Game.Menu;

/// <summary>
/// The store's details page for the game, opened by "rate" and sent by "share". The address is always
/// the configured https prefix with the application identifier appended, escaped, so nothing a file or
/// an identifier holds can turn it into another kind of address.
/// </summary>
public static class StorePage
{
    public const string FileName = "store.json";

    /// <summary>The prefix used when Data/store.json is missing or holds something unusable.</summary>
    public const string DefaultPrefix = "https://play.google.com/store/apps/details?id=";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    public static string LoadDefaultPrefix(ILog log) => LoadPrefix(DefaultPath, log);

    /// <summary>The prefix from a config file, or <see cref="DefaultPrefix"/> with a log line.</summary>
    public static string LoadPrefix(string path, ILog log)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"{path}: cannot read the store page setting ({ex.Message}); using {DefaultPrefix}");
            return DefaultPrefix;
        }
        FileModel? model;
        try
        {
            model = JsonSerializer.Deserialize<FileModel>(json, Options);
        }
        catch (JsonException ex)
        {
            log.Error($"{path}: malformed store page setting ({ex.Message}); using {DefaultPrefix}");
            return DefaultPrefix;
        }
        var prefix = model?.StorePagePrefix;
        if (!IsValidPrefix(prefix))
        {
            log.Error($"{path}: StorePagePrefix must be an https address, not \"{prefix}\"; using {DefaultPrefix}");
            return DefaultPrefix;
        }
        return prefix!;
    }

    /// <summary>An absolute https address with a host, no credentials and nothing unprintable in it.</summary>
    public static bool IsValidPrefix(string? prefix)
    {
        if (string.IsNullOrEmpty(prefix) || prefix.Length > 512)
            return false;
        foreach (var c in prefix)
            if (char.IsWhiteSpace(c) || char.IsControl(c))
                return false;
        return Uri.TryCreate(prefix, UriKind.Absolute, out var uri)
            && uri.Scheme == Uri.UriSchemeHttps
            && uri.Host.Length > 0
            && uri.UserInfo.Length == 0;
    }

    /// <summary>The details page of an application: the prefix (the default if it is not usable) and the escaped identifier.</summary>
    public static string Address(string? prefix, string? identifier) =>
        (IsValidPrefix(prefix) ? prefix! : DefaultPrefix) + Uri.EscapeDataString(identifier ?? string.Empty);

    private sealed class FileModel
    {
        public string? StorePagePrefix { get; set; }
    }
}
