/*
 * Pins which names IconPainter.Knows accepts: the listed variants in case and separator match,
 * "gun" may stand alone or carry a number but not a letter, and an empty or null name gives false
 * instead of throwing.
 */
using Ironyard.Desktop.UI;

namespace Ironyard.Desktop.Tests.UI;

public class IconPainterTests
{
    [Theory]
    [InlineData("crosshair", true)]
    [InlineData("Crosshair", true)]
    [InlineData("hitmarker", true)]
    [InlineData("scope", true)]
    [InlineData("Speaker Off", true)]
    [InlineData("speaker_off", true)]
    [InlineData("sound-on", true)]
    [InlineData("gun3", true)]
    [InlineData("GUN12", true)]
    [InlineData("arrow_left", true)]
    [InlineData("heart", true)]
    [InlineData("banana", false)]
    [InlineData("gun", true)]
    [InlineData("gunx", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Icon_names_match_however_they_are_written(string? name, bool known) =>
        Assert.Equal(known, IconPainter.Knows(name));
}
