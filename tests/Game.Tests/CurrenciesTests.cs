/*
 * Checks currency amounts from the number format through change events and saving to the counters
 * on the HUD. Most tests call StartGame, which starts the save system, then the controller, and
 * then records each change event in a list. HUD tests create their CurrenciesUIController before
 * that call and step game time to follow the hide timers. Tests of bad data files point
 * DataFiles.Root at a temporary folder and must put it back, because the setting is shared.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class CurrenciesTests : SaveStoreFixture
{
    /// <summary>
    /// Change events in the order they were raised, with the new amount and the reported
    /// difference.
    /// </summary>
    readonly List<(Currency.Type Type, int Amount, int Difference)> changes = new();

    /// <summary>
    /// The save system comes first because the controller takes its amounts from it. The handler is
    /// added after Initialise, so the list holds only changes made by the test. Auto-save is off,
    /// which leaves the moment of writing to the test.
    /// </summary>
    CurrenciesController StartGame()
    {
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        var controller = new GameObject("Currencies").AddComponent<CurrenciesController>();
        controller.Initialise();
        CurrenciesController.OnCurrencyAmountChanged += (type, amount, difference) => changes.Add((type, amount, difference));
        return controller;
    }

    /// <summary>
    /// Amounts below 1000, negative ones included, are written out in full. Above that about three
    /// digits are kept: 12345 gives 12.3G, and 9999 rounds up to 10G. From a hundred units on the
    /// fraction is cut, so 999999 stays 999G and never reads 1000G.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-2500, "-2500")]
    [InlineData(1000, "1G")]
    [InlineData(1500, "1.5G")]
    [InlineData(1050, "1.05G")]
    [InlineData(9999, "10G")]
    [InlineData(12345, "12.3G")]
    [InlineData(99960, "100G")]
    [InlineData(123456, "123G")]
    [InlineData(999999, "999G")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(int.MaxValue, "2.15B")]
    public void Amounts_are_shown_in_the_short_format(int amount, string text) =>
        Assert.Equal(text, CurrenciesHelper.Format(amount));

    /// <summary>
    /// The index is the power of a thousand, so 1 is thousands. An index outside the table gives an
    /// empty text and does not throw.
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "")]
    [InlineData(1, "G")]
    [InlineData(5, "Qa")]
    [InlineData(6, "")]
    public void Suffixes_by_power_of_a_thousand(int index, string suffix) =>
        Assert.Equal(suffix, CurrenciesHelper.GetDigits(index));

    [Fact]
    public void A_fresh_save_starts_both_currencies_at_zero()
    {
        StartGame();
        Assert.Equal(0, CurrenciesController.Get(Currency.Type.Money));
        Assert.Equal(0, CurrenciesController.Get(Currency.Type.SkipIt));
        Assert.True(CurrenciesController.HasAmount(Currency.Type.Money, 0));
    }

    [Fact]
    public void Every_change_raises_the_event_with_its_difference_and_marks_the_save()
    {
        StartGame();

        CurrenciesController.Add(Currency.Type.Money, 5, true);
        Assert.True(SaveController.IsSaveRequired);
        CurrenciesController.Substract(Currency.Type.Money, 3, true);
        CurrenciesController.Set(Currency.Type.SkipIt, 7, true);

        // Substract reports a negative difference. Set reports 0 even though the amount went from
        // 0 to 7, so a listener cannot rely on the difference to notice a Set.
        Assert.Equal(new[]
        {
            (Currency.Type.Money, 5, 5),
            (Currency.Type.Money, 2, -3),
            (Currency.Type.SkipIt, 7, 0),
        }, changes);
        Assert.True(CurrenciesController.HasAmount(Currency.Type.Money, 2));
        Assert.False(CurrenciesController.HasAmount(Currency.Type.Money, 3));
    }

    [Fact]
    public void Amounts_come_back_after_a_restart_under_their_record_names()
    {
        StartGame();
        CurrenciesController.Add(Currency.Type.Money, 1234, false);
        CurrenciesController.Add(Currency.Type.SkipIt, 2, false);
        SaveController.Save();
        EndRun();

        var root = ReadFileBack();
        // Money is stored under the hash of this record name, and Single also demands that it is
        // there exactly once. Changing the name or the JSON shape would cut players off from the
        // amounts they have saved.
        var money = root.saveObjects!.Single(c => c.hash == SaveController.GetHash("currency:0"));
        Assert.Equal("{\"amount\":1234}", money.json);

        StartGame();
        Assert.Equal(1234, CurrenciesController.Get(Currency.Type.Money));
        Assert.Equal(2, CurrenciesController.Get(Currency.Type.SkipIt));
        Assert.Equal("1.23G", CurrenciesController.GetCurrency(Currency.Type.Money)!.AmountFormatted);
    }

    [Fact]
    public void A_repeated_type_in_the_database_logs_and_the_first_entry_wins()
    {
        SaveController.Initialise(0f, false, false);
        var first = new Currency { currencyType = Currency.Type.Money };
        var second = new Currency { currencyType = Currency.Type.Money };
        var controller = new GameObject("Currencies").AddComponent<CurrenciesController>();
        // Given before Initialise, which reads the database and finds the repeated type.
        controller.currenciesDatabase = new CurrenciesDatabase { currencies = new[] { first, second } };
        controller.Initialise();

        Assert.Same(first, CurrenciesController.GetCurrency(Currency.Type.Money));
        // The whole log line is compared, so any change to the wording of the message must be made
        // here too.
        Assert.Contains("[Currency Syste]: Currency with type Money added to database twice!", Errors());
    }

    [Fact]
    public void The_money_counter_shows_the_amount_and_a_hidden_ticket_counter_comes_back_on_a_change()
    {
        var hud = new GameObject("HUD").AddComponent<CurrenciesUIController>();
        var game = StartGame();
        // Money has its counter from the start, while the ticket counter stays away until its
        // amount changes.
        Assert.True(hud.ActivePanels.ContainsKey(Currency.Type.Money));
        Assert.False(hud.ActivePanels.ContainsKey(Currency.Type.SkipIt));

        CurrenciesController.Add(Currency.Type.Money, 1500, true);
        Assert.Equal("1.5G", hud.ActivePanels[Currency.Type.Money].Text!.Value);

        CurrenciesController.Add(Currency.Type.SkipIt, 1, true);
        var ticket = hud.ActivePanels[Currency.Type.SkipIt];
        Assert.Equal("1", ticket.Text!.Value);

        // The change at 9 s updates the text but does not restart the 10 s timer. At 10.2 s the
        // counter has left ActivePanels though it may still be fading, and by 10.9 s it is no
        // longer visible.
        StepSeconds(9f);
        CurrenciesController.Add(Currency.Type.SkipIt, 1, true);
        Assert.Equal("2", ticket.Text.Value);
        StepSeconds(1.2f);
        Assert.False(hud.ActivePanels.ContainsKey(Currency.Type.SkipIt));
        StepSeconds(0.7f);
        Assert.False(ticket.IsVisible);

        // Hidden: the next change brings it back with a fresh 10 seconds.
        CurrenciesController.Add(Currency.Type.SkipIt, 1, true);
        var again = hud.ActivePanels[Currency.Type.SkipIt];
        Assert.True(again.IsVisible);
        Assert.Equal("3", again.Text!.Value);
        // Counted from the change that brought it back: still up at 9.5 s, gone at 11 s, once the
        // 10 s and the fade are over. The money counter is not affected by any of this.
        StepSeconds(9.5f);
        Assert.True(again.IsVisible);
        StepSeconds(1.5f);
        Assert.False(again.IsVisible);
        Assert.True(hud.ActivePanels[Currency.Type.Money].IsVisible);
    }

    /// <summary>
    /// An unknown type, an empty list and an unreadable colour are each refused. The field path
    /// includes the array index, so the faulty entry can be found in a long file.
    /// </summary>
    [Theory]
    [InlineData("{\"currencies\":[{\"currencyType\":\"Gold\"}]}", "currencies[0].currencyType")]
    [InlineData("{\"currencies\":[]}", "currencies")]
    [InlineData("{\"currencies\":[{\"currencyType\":\"Money\",\"modelColor\":\"green\"}]}", "currencies[0].modelColor")]
    public void Bad_currency_data_names_the_file_and_the_field(string json, string field)
    {
        var dir = Path.Combine(dataDir, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "bad_currencies.json"), json);
        var old = DataFiles.Root;
        DataFiles.Root = dir;
        try
        {
            var e = Assert.Throws<DataException>(() => CurrenciesDatabase.Load("bad_currencies.json"));
            // The reported name starts with data/ although Load was given the bare file name.
            Assert.Equal("data/bad_currencies.json", e.File);
            Assert.Equal(field, e.Field);
        }
        finally { DataFiles.Root = old; }
    }

    [Fact]
    public void A_broken_currency_file_is_reported_and_the_game_still_counts_money()
    {
        var dir = Path.Combine(dataDir, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "currencies.json"), "{\"currencies\":[{\"currencyType\":\"Gold\"}]}");
        var old = DataFiles.Root;
        DataFiles.Root = dir;
        try
        {
            // Starting with a broken file must not throw: the fault is logged with its file and
            // field, and Money can still be added to and read.
            StartGame();
            CurrenciesController.Add(Currency.Type.Money, 10, false);
            Assert.Equal(10, CurrenciesController.Get(Currency.Type.Money));
            Assert.Contains(Errors(), e => e.Contains("data/currencies.json: currencies[0].currencyType"));
        }
        finally { DataFiles.Root = old; }
    }

    [Fact]
    public void Activating_a_shown_counter_restarts_its_hide_timer_and_can_keep_it_up()
    {
        var hud = new GameObject("HUD").AddComponent<CurrenciesUIController>();
        StartGame();
        CurrenciesController.Add(Currency.Type.SkipIt, 1, true);
        var ticket = hud.ActivePanels[Currency.Type.SkipIt];

        StepSeconds(8f);
        // Restarts the timer at 8 s, so it now runs out at 18 s. The counter is therefore still
        // listed at 16 s, where the first timer would have ended it, and gone at 19 s.
        hud.ActivateCurrency(Currency.Type.SkipIt, false);
        StepSeconds(8f);
        Assert.True(hud.ActivePanels.ContainsKey(Currency.Type.SkipIt));
        StepSeconds(3f);
        Assert.False(hud.ActivePanels.ContainsKey(Currency.Type.SkipIt));

        CurrenciesController.Add(Currency.Type.SkipIt, 1, true);
        // Passing true keeps the counter up with no time limit; 30 s is far beyond the normal 10.
        hud.ActivateCurrency(Currency.Type.SkipIt, true);
        StepSeconds(30f);
        Assert.True(hud.ActivePanels[Currency.Type.SkipIt].IsVisible);
        // Full opacity rules out a counter that is still visible only because it is fading.
        Assert.Equal(1f, hud.ActivePanels[Currency.Type.SkipIt].Alpha);
    }
}
