/*
 * Gathers test devices and keywords through chained Add calls sharing one filter, until Build
 * turns them into a request.
 */
namespace Ironyard.Sdk.Ads;

/// <summary>Builds an <see cref="AdRequest"/>. Blank or repeated entries are dropped.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> _testDevices = new();
    private readonly List<string> _keywords = new();

    public AdRequestBuilder AddTestDevice(string deviceId)
    {
        AddDistinct(_testDevices, deviceId);
        return this;
    }

    public AdRequestBuilder AddKeyword(string keyword)
    {
        AddDistinct(_keywords, keyword);
        return this;
    }

    /// <summary>
    /// ToArray copies the lists, so later Add calls leave requests already built unchanged.
    /// </summary>
    public AdRequest Build() =>
        _testDevices.Count == 0 && _keywords.Count == 0
            ? AdRequest.Empty
            : new AdRequest(_testDevices.ToArray(), _keywords.ToArray());

    private static void AddDistinct(List<string> list, string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return;
        // Trimmed before the comparison, so " a" and "a" count as one entry; case matters, so "A"
        // is kept beside "a".
        var v = value.Trim();
        if (!list.Contains(v))
            list.Add(v);
    }
}
