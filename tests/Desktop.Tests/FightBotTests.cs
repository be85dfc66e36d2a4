namespace Foamstrike.Desktop.Tests;

/// <summary>The bot in every level of the scene list, headless: it wins each by firing (and building), idle play loses each that has enemies.</summary>
[Collection(CampaignCollection.Name)]
public sealed class FightBotTests(CampaignPlays campaign)
{
    [Fact]
    public void TheBot_WinsEveryListedLevel_KillingEveryEnemy_AndIdlePlayLosesEachWithEnemies()
    {
        Assert.All(campaign.Levels, played =>
        {
            Assert.True(played.Won, played.ToString());
            Assert.Equal(played.Enemies, played.Result!.Kills);
        });
        var idle = new LevelPlay[campaign.Files.Count];
        Parallel.For(0, idle.Length, i => idle[i] = CampaignPlays.Play(i + 1, campaign.Files[i], idle: true));
        Assert.All(idle.Where(l => l.Enemies > 0), l =>
        {
            Assert.True(l.Result?.Result == "lose", l.ToString());
            Assert.Equal(0, l.Result!.Kills);
        });
    }

    [Fact]
    public void BetweenThem_TheLevelsArmHimWithHoldAndTapGuns_AndTheBotsFoamGluesSlowsAndBlinds()
    {
        IReadOnlyList<LevelPlay> levels = campaign.Levels;
        Assert.Contains(levels, l => l.HoldWeapon);
        Assert.Contains(levels, l => !l.HoldWeapon);
        Assert.Contains(levels, l => l.Mechanics.Contains(CampaignPlays.SmallEnemies));
        // Glue comes first (level 2), slow and blind by level 3, as the levels teach them.
        Assert.Contains(levels.Take(2), l => l.Glued);
        Assert.Contains(levels.Take(3), l => l.Slowed);
        Assert.Contains(levels.Take(3), l => l.Blinded);
    }
}
