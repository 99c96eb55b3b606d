/*
 * Boots the game with a showcase name in an environment variable and waits for the log line that
 * ends the story. The variable must be set before BootGame, and as it belongs to the whole
 * process, each test clears it in a finally block so that later boots start no story.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The developer showcases: each story plays to its end in the running game without an error, away from the player's saves.</summary>
public class ShowcaseTests : ShippedGameFixture
{
    /// <summary>
    /// One case per listed name, so a showcase added to Names is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> Stories() => Showcase.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Stories))]
    public void Each_story_plays_to_its_end(string story)
    {
        Environment.SetEnvironmentVariable(Showcase.Variable, story);
        try
        {
            var host = BootGame();
            // The story must not save into the fixture's own data folder.
            Assert.NotEqual(dataDir, Application.PersistentDataPath);
            Assert.True(host.RunUntil(() => CountLogs("[Showcase] Done: " + story) == 1, maxSeconds: 90), "the story ends");
            Assert.Empty(Errors());
        }
        finally
        {
            Environment.SetEnvironmentVariable(Showcase.Variable, null);
        }
    }

    [Fact]
    public void An_unknown_story_is_reported_and_the_store_plays_on()
    {
        Environment.SetEnvironmentVariable(Showcase.Variable, "no such story");
        try
        {
            BootGame();
            Assert.Contains(Errors(), e => e.Contains(Showcase.Variable + "=no such story names no showcase"));
            Assert.NotNull(LevelController.CurrentLevel);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Showcase.Variable, null);
        }
    }
}
