using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The real game booted twice over one data folder, as two runs of the program.</summary>
public sealed class GameStartRoundTripTests : SaveStoreFixture
{
    static void RunGame(Action<HeadlessHost>? play)
    {
        GameEntry.Boot();
        var host = new HeadlessHost();
        Assert.True(host.RunUntil(() => GameLoadingController.IsReadyToHide, maxSeconds: 10));
        play?.Invoke(host);
        host.RunSeconds(1);
        Runtime.Quit(); // the program's end: the store writes what changed since the last autosave
        EndRun();
    }

    [Fact]
    public void Money_added_in_one_run_is_there_in_the_next()
    {
        int before = 0;
        RunGame(_ =>
        {
            before = CurrenciesController.Get(Currency.Type.Money);
            GameController.Instance!.AddCash(250);
        });

        int after = -1;
        RunGame(_ => after = CurrenciesController.Get(Currency.Type.Money));

        Assert.Equal(before + 250, after);
        Assert.Equal(2, CountLogs("[Save Controller]: Save is loaded!"));
        lock (logs) Assert.Single(logs, l => l.Text.Contains("records from the save of")); // only the second run found a file
        Assert.Empty(Errors());
    }
}
