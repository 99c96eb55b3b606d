/*
 * Checks buying, previewing, wearing and saving characters in a running game scene. Most tests
 * begin with Shop(), which builds the level and returns the selection controller; they then press
 * cards through charPanels and read the result from static state such as Characters, the currency
 * amounts and the worn index. A card has the same index in charPanels as its character has in
 * Characters. For videos the order matters: AdsReport sets the outcome, RewardedBuy asks, and
 * AdsRig.WatchToTheEnd plays it out. The later tests put hand-made records into Merge or the save
 * object to see how saved progress joins the character data.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The character shop: cards bought with money or videos, the saved progress, the corner and its camera.</summary>
public class CharacterShopTests : SaveStoreFixture
{
    /// <summary>Rewarded videos asked of the facade so far.</summary>
    int videosAsked => CountLogs("Ostrada: Trying to show ad for GamePlay");

    /// <summary>The local networks' next videos: watched to the end, not ready, or closed before the reward.</summary>
    static void AdsReport(bool? result) => AdsRigOutcomes.Answer(result switch
    {
        true => AdOutcome.Watched,
        false => AdOutcome.NoFill,
        null => AdOutcome.ClosedEarly,
    });

    static int Money => CurrenciesController.Get(Currency.Type.Money);
    /// <summary>
    /// Amount of the SkipIt currency, which RewardedBuy spends in place of a video when there is
    /// any.
    /// </summary>
    static int Tickets => CurrenciesController.Get(Currency.Type.SkipIt);

    /// <summary>
    /// Builds the scene from the level file and lets 0.2 s of game time pass before the panel is
    /// looked up. A second call after EndRun starts a new run that reads what the first one saved.
    /// </summary>
    static CharacterSelectionController Shop()
    {
        GameSceneBuilder.Build(LevelFile.Load());
        StepSeconds(0.2f);
        return UIController.GetPage<UIGame>().characterSelectionPanel!.GetComponent<CharacterSelectionController>()!;
    }

    /// <summary>
    /// Index of the character the player is dressed as, which is not always the card last selected:
    /// previews leave it alone. A fresh game gives 0.
    /// </summary>
    static int Worn => PlayerBehavior.playerBehavior!.currentCharIndex;

    [Theory]
    [InlineData(499, false, 499)]   // Maya costs 500: too little leaves everything as it was
    [InlineData(500, true, 0)]      // exactly the price succeeds and leaves 0
    [InlineData(800, true, 300)]
    public void Buying_with_money_unlocks_and_wears_the_character_only_when_the_money_is_there(int money, bool bought, int left)
    {
        var shop = Shop();
        var maya = shop.charPanels[1];
        Assert.Equal("500", maya.currencyPrice!.Value);
        // Set replaces the balance and does not add to it, so the purchase is weighed against
        // exactly this case's money: 800 - 500 leaves 300.
        CurrenciesController.Set(Currency.Type.Money, money, true);
        maya.CurrencyBuy();
        Assert.Equal(left, Money);
        Assert.Equal(bought, maya.IsAvailable);
        Assert.Equal(bought, CharacterSelectionController.Characters[1].isUnlocked);
        Assert.Equal(bought, maya.checkMark!.ActiveSelf);
        Assert.Equal(!bought, maya.lockObject!.ActiveSelf);
        // Buying also dresses the player in the new character; no Select call is needed in
        // between.
        Assert.Equal(bought ? 1 : 0, Worn);

        // an unlocked character is never charged again
        CurrenciesController.Set(Currency.Type.Money, 1000, true);
        // Only the bought cases can ask this. After the 499 case the card is still locked, so with
        // 1000 in hand a second press would be a real purchase.
        if (bought) { maya.CurrencyBuy(); Assert.Equal(1000, Money); }
    }

    [Fact]
    public void Videos_count_towards_a_character_and_a_ticket_counts_as_one()
    {
        var shop = Shop();
        var maya = shop.charPanels[1];          // three videos
        AdsReport(true);
        maya.RewardedBuy();
        AdsRig.WatchToTheEnd();
        AdsReport(true);                         // the next video loaded
        maya.RewardedBuy();
        AdsRig.WatchToTheEnd();
        // The number comes from log lines, so it counts requests made, not videos finished.
        Assert.Equal(2, videosAsked);
        Assert.Equal("2/3", maya.rewardedAdPrice!.Value);
        Assert.True(maya.rewardedAdObject!.ActiveSelf);
        Assert.False(maya.IsAvailable);

        // With a ticket in hand, SetPrice swaps the video button for the ticket button. The
        // progress is shared by both: the two videos already watched still read 2/3.
        CurrenciesController.Set(Currency.Type.SkipIt, 1, true);
        maya.SetPrice();
        Assert.True(maya.skipItObject!.ActiveSelf);
        Assert.False(maya.rewardedAdObject.ActiveSelf);
        Assert.Equal("2/3", maya.skipItPrice!.Value);
        // The same call now takes the ticket path. The count goes from 2 to 3, which meets the
        // price, so the character is unlocked and worn while the tickets drop from 1 to 0.
        maya.RewardedBuy();
        Assert.Equal(0, Tickets);
        Assert.Equal(2, videosAsked);           // the ticket paid: no video asked
        Assert.True(maya.IsAvailable);
        Assert.True(maya.checkMark!.ActiveSelf);
        Assert.Equal(1, Worn);
    }

    /// <summary>
    /// Neither outcome may leave a trace: the saved count, the text on the card and the worn
    /// character all stay as they were.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(null)]
    public void A_video_that_reports_false_or_never_counts_nothing(bool? report)
    {
        var shop = Shop();
        var theo = shop.charPanels[2];
        AdsReport(report);
        theo.RewardedBuy();
        AdsRig.WatchToTheEnd();
        // One request is still logged, which tells a video that gave nothing from a button press
        // that never asked.
        Assert.Equal(1, videosAsked);
        Assert.Equal(0, CharacterSelectionController.Characters[2].adsWatched);
        Assert.Equal("0/5", theo.rewardedAdPrice!.Value);
        Assert.Equal(0, Worn);
    }

    [Fact]
    public void Selecting_a_locked_card_previews_it_without_dressing_the_player()
    {
        var shop = Shop();
        UIController.GetPage<UIGame>().EnableCharacterSelection();
        // The corner keeps one model per character, with the same indexes as the cards, and shows
        // the worn one when it opens.
        var corner = LevelController.charSelectionBehaviour!;
        Assert.True(corner.IsOpen);
        Assert.True(corner.characters[0].ActiveSelf);
        // Selecting a locked card changes only the model in the corner. The worn index stays 0 and
        // the lock stays on the card.
        shop.charPanels[3].Select();
        Assert.True(corner.characters[3].ActiveSelf);
        Assert.False(corner.characters[0].ActiveSelf);
        Assert.Equal(0, Worn);
        Assert.True(shop.charPanels[3].lockObject!.ActiveSelf);
        // Card prices go through the short number format, where G marks thousands.
        Assert.Equal("3G", shop.charPanels[3].currencyPrice!.Value);
    }

    [Fact]
    public void Opening_the_shop_takes_the_view_and_the_stick_and_closing_gives_them_back()
    {
        var shop = Shop();
        var hud = UIController.GetPage<UIGame>();
        hud.EnableCharacterSelection();
        StepSeconds(0.2f);
        Assert.Equal(CameraType.CharSelection, CameraController.ActiveVirtualCamera!.CameraType);
        Assert.True(hud.characterSelectionPanel!.ActiveSelf);
        Assert.False(hud.Joystick!.GameObject.ActiveSelf);
        Assert.True(LevelController.charSelectionBehaviour!.light!.ActiveSelf);

        // No time is stepped after this call, so the camera, the panel, the joystick and the light
        // must all have switched back by the time it returns.
        shop.CloseCharSelection();
        Assert.Equal(CameraType.Main, CameraController.ActiveVirtualCamera!.CameraType);
        Assert.False(hud.characterSelectionPanel.ActiveSelf);
        Assert.True(hud.Joystick.GameObject.ActiveSelf);
        Assert.False(LevelController.charSelectionBehaviour.light!.ActiveSelf);
    }

    [Fact]
    public void Bought_characters_counted_videos_and_the_worn_one_survive_a_restart()
    {
        var shop = Shop();
        CurrenciesController.Set(Currency.Type.Money, 1500, true);
        shop.charPanels[2].CurrencyBuy();        // Theo, worn
        AdsReport(true);
        shop.charPanels[3].RewardedBuy();        // Ines: one video of eight
        AdsRig.WatchToTheEnd();
        Assert.Equal(2, Worn);
        // The save has to be written before EndRun, because the next Shop() has only the stored
        // records to rebuild from.
        SaveController.ForceSave();
        EndRun();

        shop = Shop();
        Assert.Equal(2, Worn);
        Assert.True(shop.charPanels[2].checkMark!.ActiveSelf);
        // The check mark follows the worn character, so the starting character must have lost it
        // after the restart.
        Assert.False(shop.charPanels[0].checkMark!.ActiveSelf);
        Assert.True(shop.charPanels[2].IsAvailable);
        Assert.Equal(1, CharacterSelectionController.Characters[3].adsWatched);
        Assert.Equal("1/8", shop.charPanels[3].rewardedAdPrice!.Value);
        // The restored choice must also give the player a body, not only an index.
        Assert.NotSame(PlayerBehavior.playerBehavior!.PlayerGraphics, null);
    }

    // ---- the saved records meet the database ----

    static Character[] Database() => new[]
    {
        new Character { index = 0, name = "A", currencyPrice = 0, rewardedAdPrice = 0, isUnlocked = true },
        new Character { index = 1, name = "B", currencyPrice = 500, rewardedAdPrice = 3 },
        new Character { index = 2, name = "C", currencyPrice = 900, rewardedAdPrice = 5 },
    };

    /// <summary>
    /// The default price and name differ from every entry in Database(), so a merge that copied
    /// either of them from the save would fail the comparison.
    /// </summary>
    static Character Saved(int index, bool unlocked, int videos, int price = 1, string name = "forged") =>
        new() { index = index, isUnlocked = unlocked, adsWatched = videos, currencyPrice = price, name = name };

    /// <summary>
    /// Each case holds the saved records, then the expected unlock flags and video counts by
    /// database index. In the fourth case character 0 is unlocked because the database says so. For
    /// index 1 the first record wins over the repeated one, and its 9 videos are cut to the 3 asked
    /// without unlocking it. Index -3 is dropped.
    /// </summary>
    public static IEnumerable<object[]> SavedLists()
    {
        // shorter: the missing ones start fresh
        yield return new object[] { new[] { Saved(0, true, 0), Saved(1, false, 2) }, new[] { true, false, false }, new[] { 0, 2, 0 } };
        // longer, with an index the database does not have
        yield return new object[] { new[] { Saved(0, true, 0), Saved(1, true, 0), Saved(2, false, 4), Saved(7, true, 9) }, new[] { true, true, false }, new[] { 0, 0, 4 } };
        // reordered: each record counts for its own index
        yield return new object[] { new[] { Saved(2, true, 0), Saved(0, true, 0), Saved(1, false, 1) }, new[] { true, false, true }, new[] { 0, 1, 0 } };
        // a save that lost the first character's flag, a repeated index and more videos than asked
        yield return new object[] { new[] { Saved(0, false, 0), Saved(1, false, 9), Saved(1, true, 0), Saved(-3, true, 0) }, new[] { true, false, false }, new[] { 0, 3, 0 } };
        // no save yet
        yield return new object[] { Array.Empty<Character>(), new[] { true, false, false }, new[] { 0, 0, 0 } };
    }

    [Theory]
    [MemberData(nameof(SavedLists))]
    public void Saved_progress_is_merged_into_the_database_by_index(Character[] saved, bool[] unlocked, int[] videos)
    {
        var database = Database();
        var merged = CharacterSelectionController.Merge(database, saved);
        // The result follows the database in length and order, however many records the save holds
        // and however they are sorted.
        Assert.Equal(database.Length, merged.Length);
        for (int i = 0; i < merged.Length; i++)
        {
            Assert.Equal(i, merged[i].index);
            Assert.Equal(unlocked[i], merged[i].isUnlocked);
            Assert.Equal(videos[i], merged[i].adsWatched);
            // price and name always come from the database: the price shown is the price charged
            Assert.Equal(database[i].currencyPrice, merged[i].currencyPrice);
            Assert.Equal(database[i].name, merged[i].name);
        }
    }

    [Fact]
    public void Progress_of_characters_the_data_no_longer_lists_stays_in_the_save()
    {
        var shop = Shop();
        var save = SaveController.GetSaveObject<CharacterSelectionSave>(CharacterSelectionController.SAVE_NAME)!;
        save.savedCharacterItems = new[] { Saved(1, true, 0), Saved(3, true, 0), Saved(2, false, 4) };
        shop.characterDatabase = new CharacterDatabase { characters = Database()[..2] };   // a shorter characters.json
        shop.Initialise();
        Assert.Equal(2, CharacterSelectionController.Characters.Length);
        // Flush writes the characters in use back into the save. Indexes 2 and 3 are outside the
        // two-entry database, so their records must be carried over, or a player would lose them
        // if those characters came back.
        save.Flush();
        Assert.Contains(save.savedCharacterItems, c => c.index == 3 && c.isUnlocked);
        Assert.Contains(save.savedCharacterItems, c => c.index == 2 && c.adsWatched == 4);
        Assert.Contains(save.savedCharacterItems, c => c.index == 1 && c.isUnlocked);
        Assert.Equal(4, save.savedCharacterItems.Length);   // the two in use and the two kept
    }

    [Fact]
    public void A_forged_save_cannot_lower_the_price_charged()
    {
        var shop = Shop();
        // what a tampered or old save might hold: Maya at a price of 1 and marked not unlocked
        var save = SaveController.GetSaveObject<CharacterSelectionSave>(CharacterSelectionController.SAVE_NAME)!;
        save.savedCharacterItems = new[] { Saved(1, false, 0, price: 1) };
        shop.Initialise();
        // 100 would cover the saved price of 1 but not the 500 from the data, so an untouched
        // balance shows which price was used.
        CurrenciesController.Set(Currency.Type.Money, 100, true);
        shop.charPanels[1].CurrencyBuy();
        Assert.Equal(100, Money);
        Assert.False(shop.charPanels[1].IsAvailable);
        Assert.Equal("500", shop.charPanels[1].currencyPrice!.Value);
    }
}
