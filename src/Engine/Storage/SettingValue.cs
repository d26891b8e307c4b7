/*
 * An immutable value that SettingsTable keeps per key; the two factories fill one side and leave
 * the other at its default, and equality lets the table ignore a write that changes nothing.
 */
namespace Ironyard.Engine.Storage;

/// <summary>One stored value: a text when <see cref="Text"/> is set, otherwise an integer.</summary>
internal readonly struct SettingValue : IEquatable<SettingValue>
{
    private SettingValue(int number, string? text)
    {
        Number = number;
        Text = text;
    }

    public int Number { get; }

    public string? Text { get; }

    /// <summary>
    /// Only null marks an integer, so an empty text still counts as a text, and
    /// default(SettingValue) reads as the integer 0.
    /// </summary>
    public bool IsText => Text is not null;

    public static SettingValue FromInt(int value) => new(value, null);

    public static SettingValue FromText(string value) => new(0, value);

    public bool Equals(SettingValue other) => Number == other.Number && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is SettingValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Number, Text is null ? 0 : StringComparer.Ordinal.GetHashCode(Text));

    public static bool operator ==(SettingValue left, SettingValue right) => left.Equals(right);

    public static bool operator !=(SettingValue left, SettingValue right) => !left.Equals(right);
}
