namespace Ironyard.Autoplay;

/// <summary>Where the bot is walking to in a mission, and why.</summary>
internal enum GoalKind
{
    None,
    Crate,
    Bomb,
    Capture,
    Hunt,
    Vantage,
    Cover,
}
