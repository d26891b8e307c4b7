using Ironyard.Engine.Services;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Kit.Player;

namespace Ironyard.Autoplay.Tests;

/// <summary>
/// The profile "as earned by level N" pays what the missions pay, and the bot spends it in the gun
/// shop through the menu's buttons before it starts, taking what it bought into the mission.
/// </summary>
public sealed class EarnedProfileTests
{
    // The assault rifle a player saves for, and the bolt rifle every player starts with.
    private const int Rifle = 2;
    private const int Sniper = MainMenuManager.FirstSniperGun;

    private static readonly NumberOfLevels[] Table = LevelTable.LoadDefault(new MemoryLog());

    // Hand-built, table (with and without a kill objective) and generated levels of both environments.
    public static TheoryData<int, int> Levels => new()
    {
        { 1, 1 }, { 1, 2 }, { 1, 3 }, { 1, 4 }, { 1, 5 },
        { 1, 6 }, { 1, 9 }, { 1, 30 }, { 1, 52 },
        { 2, 1 }, { 2, 12 }, { 2, 30 }, { 2, 47 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Kills_paid_are_the_missions_own_kill_total_or_none_when_the_level_asks_for_none(int environment, int level)
    {
        var run = AutoplayRun.Launch(environment, level);
        run.Frame(1f / 30f);
        var gm = GameManager.Instance!;
        var expected = gm.IsKillsTaskComplete ? 0 : gm.TotalEnemies;
        Assert.Equal(expected, EarnedProfile.KillsPaid(environment, level, Table));
    }

    [Fact]
    public void Earnings_add_up_the_level_reward_and_the_kills_of_every_level_before()
    {
        // Industrial 1 pays 2 kills and 200, level 2 pays 4 kills and 215; level 3 is not yet won.
        Assert.Equal(new EarnedProfile.Earnings(300 + 415, 30, 6), EarnedProfile.Before(1, 3, Table));
        Assert.Equal(default, EarnedProfile.Before(2, 1, Table));
        var store = EarnedProfile.Store(2, 20, Table);
        Assert.Equal(20, store.GetInt(StoredKeys.levels2Dust));
        Assert.Equal(EarnedProfile.Before(2, 20, Table).Cash, store.GetInt(StoredKeys.totalcash));
        // Later levels pay more, and nothing is handed out that is not cash, experience or an unlock.
        Assert.True(EarnedProfile.Before(1, 40, Table).Cash > EarnedProfile.Before(1, 20, Table).Cash);
        Assert.False(store.HasKey(StoredKeys.Guns(Rifle)));
        Assert.False(store.HasKey(StoredKeys.Armour));
    }

    [Theory]
    // Too poor for the rifle: two armour upgrades, the rest saved. Rich enough: the rifle, then upgrades.
    [InlineData(1, 8, false)]
    [InlineData(1, 20, true)]
    [InlineData(2, 40, true)]
    public void The_bot_spends_the_cash_in_the_shop_and_takes_the_purchases_into_the_mission(int environment, int level, bool rifle)
    {
        var run = AutoplayRun.LaunchEarned(environment, level);
        var store = run.Runtime.Services.Store;
        var cash = store.GetInt(StoredKeys.totalcash);
        while (run.Frames < 30 * 120 && !(run.Runtime.ActiveScene.BuildIndex == GameScenes.Gameplay && GameManager.Instance is { CurrentGameState: GameState.GamePlay }))
            run.Frame(1f / 30f);
        Assert.Empty(run.Errors);
        var gm = GameManager.Instance;
        Assert.True(gm is { CurrentGameState: GameState.GamePlay }, $"no mission under way after {run.Frames} frames; the bot is {run.Bot.Activity}");
        Assert.Equal((environment, level), (MainMenuManager.SelectedEnv, MainMenuManager.currentLevelFromMainMenu));

        var armour = store.GetInt(StoredKeys.Armour);
        var left = store.GetInt(StoredKeys.totalcash);
        Assert.True(left < cash, "nothing was bought");
        Assert.Equal(rifle, store.GetInt(StoredKeys.Guns(Rifle)) != 0);
        var gun = rifle ? Rifle : 0;
        Assert.Equal(gun, MainMenuManager.SelectedGunNumber);
        Assert.Equal(Sniper, MainMenuManager.SelectedSniperGunNumber);
        if (rifle)
        {
            // Everything worth buying was bought: what is left pays for no armour or damage upgrade.
            Assert.True(left < store.GetInt(StoredKeys.ArmourPrice) && left < store.GetInt(StoredKeys.DamagePrice(gun)),
                $"{left} cash left with armour at {store.GetInt(StoredKeys.ArmourPrice)} and damage at {store.GetInt(StoredKeys.DamagePrice(gun))}");
            Assert.True(store.GetInt(StoredKeys.Damage(gun)) > 22);
        }
        else
        {
            Assert.Equal(MainMenuManager.FirstArmour + 2 * MainMenuManager.ArmourIncrease, armour);
        }
        // The mission got what the shop sold: the armour as hit points, the gun's damage.
        var player = gm!.Player!.GetComponent<KitPlayer>()!;
        Assert.Equal(armour, player.maximumHitPoints);
        Assert.Equal(store.GetInt(StoredKeys.Damage(gun)), MainMenuManager.DamageAmount);
    }
}
