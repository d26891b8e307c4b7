using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Mission;

namespace Ironyard.Game.Scenes.Hud;

/// <summary>
/// Fills the briefing card once the mission is set up: the level number, where it is played (the
/// hand-built levels by name) and how many enemies the kill objective wants, and the line naming the
/// level on the fail and success cards. It starts after the mission controller, so the level set-up
/// has run; the texts are written once and never again.
/// </summary>
public sealed class BriefingText : Behaviour
{
    public UIText? LevelTitle;
    public UIText? Subtitle;
    public UIText? KillObjective;

    /// <summary>The line under the fail and success titles: where and which level.</summary>
    public UIText[] ResultSubtitles = [];

    /// <summary>Names of the hand-built Industrial levels, level 1 first.</summary>
    public string[] HandBuiltNames = [];

    public GameManager? gameManager;

    protected override void OnStart()
    {
        gameManager ??= FindFirst<GameManager>();
        var gm = gameManager;
        if (gm is null)
            return;
        var m = gm.currentLevel + 1;
        if (LevelTitle is not null)
            LevelTitle.Text = "LEVEL " + m.ToString(CultureInfo.InvariantCulture);
        if (Subtitle is not null)
            Subtitle.Text = SubtitleFor(gm.SelectedEnv, m);
        var where = EnvironmentName(gm.SelectedEnv) + "  ·  LEVEL " + m.ToString(CultureInfo.InvariantCulture);
        foreach (var line in ResultSubtitles)
            if (line is not null)
                line.Text = where;
        if (KillObjective is not null)
            KillObjective.Text = gm.TotalEnemies == 1 ? "Eliminate the enemy" : "Eliminate " + gm.TotalEnemies.ToString(CultureInfo.InvariantCulture) + " enemies";
    }

    private static string EnvironmentName(int env) => env switch
    {
        1 => "INDUSTRIAL",
        2 => "DUST",
        _ => "UNKNOWN GROUND",
    };

    private string SubtitleFor(int env, int m)
    {
        var where = env switch
        {
            1 => "INDUSTRIAL  ·  the freight yard at dusk",
            2 => "DUST  ·  the desert town at noon",
            _ => "UNKNOWN GROUND",
        };
        if (env == 1 && m >= 1 && m <= HandBuiltNames.Length)
            return where + "  ·  " + HandBuiltNames[m - 1];
        return where;
    }
}
