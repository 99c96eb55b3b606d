/*
 * Shows one shop character and handles choosing and buying it.
 * CharacterSelectionController.Initialise hands each card two records of the same index: one
 * carries the player's progress, the other the name and prices. A click on the card runs Select;
 * CurrencyBuy and RewardedBuy are the two ways to unlock, and both finish in Select once the
 * character is available. Until Initialise has run, choosing and buying do nothing beyond the
 * click sound.
 */
using Engine;

namespace Halvorn;

/// <summary>
/// One card of the character shop: its name, a lock with the money price and the video progress
/// while locked, and a check mark on the character being worn.
/// </summary>
public class CharacterPanel : Component
{
    public GameObject? lockObject, skipItObject, rewardedAdObject, checkMark;
    public Text? charName, currencyPrice, skipItPrice, rewardedAdPrice;
    /// <summary>
    /// The progress record, changed by buying and by counting videos; prices are read from
    /// characterDatabase instead.
    /// </summary>
    public Character? character;
    public Character? characterDatabase;
    public CharacterSelectionController? charSelectionController;
    public int index;

    /// <summary>Unlocked, or the counted videos have reached the database's video price.</summary>
    public bool IsAvailable => character != null && characterDatabase != null
        && (character.isUnlocked || character.adsWatched >= characterDatabase.rewardedAdPrice);

    public void Initialise(Character character, Character characterDatabase, CharacterSelectionController charSelectionController)
    {
        this.character = character;
        this.characterDatabase = characterDatabase;
        this.charSelectionController = charSelectionController;
        index = characterDatabase.index;
        if (charName != null) charName.Value = characterDatabase.name;
        checkMark?.SetActive(false);
        // A video price of 0 counts as available at once, since zero watched videos already reach
        // it.
        if (!IsAvailable)
        {
            lockObject?.SetActive(true);
            SetPrice();
            return;
        }
        lockObject?.SetActive(false);
        var level = LevelController.LevelSaveData;
        // Reached only by available cards, so a saved choice that is still locked is not put on.
        if (level != null && level.selectedChar == index) Select();
    }

    public void SetPrice()
    {
        if (character == null || characterDatabase == null) return;
        // the price on the card is the database's, the same one CurrencyBuy charges
        if (currencyPrice != null) currencyPrice.Value = CurrenciesHelper.Format(characterDatabase.currencyPrice);
        string progress = character.adsWatched + "/" + characterDatabase.rewardedAdPrice;
        // One ticket is enough to switch the button to its ticket face. Only the face about to be
        // shown gets the new count, so this must run again whenever the number of tickets may have
        // changed, as SetCharacterUI does when the shop opens.
        bool ticket = CurrenciesController.Get(Currency.Type.SkipIt) >= 1;
        if (ticket) { if (skipItPrice != null) skipItPrice.Value = progress; }
        else if (rewardedAdPrice != null) rewardedAdPrice.Value = progress;
        skipItObject?.SetActive(ticket);
        rewardedAdObject?.SetActive(!ticket);
    }

    public void Uncheck() => checkMark?.SetActive(false);

    public void Unlock()
    {
        if (character == null) return;
        character.isUnlocked = true;
        lockObject?.SetActive(false);
    }

    public void Select()
    {
        if (character == null || characterDatabase == null) return;
        if (charName != null) charName.Value = characterDatabase.name;
        if (IsAvailable)
        {
            // Clears the marks of all cards, this one included, so it must come before this card's
            // own mark is switched on.
            charSelectionController?.UncheckAll();
            checkMark?.SetActive(true);
            lockObject?.SetActive(false);
            var player = PlayerBehavior.playerBehavior;
            if (player.IsAlive()) player!.SetCharacter(index);
            SaveController.MarkAsSaveIsRequired();
        }
        else
        {
            checkMark?.SetActive(false);
            SetPrice();
        }
        // Runs for locked cards too, so a character can be looked at before it is bought.
        var corner = LevelController.charSelectionBehaviour;
        if (corner.IsAlive()) corner!.ShowCharacter(index);
    }

    public void CurrencyBuy()
    {
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        // An available card stops here, so a second click cannot charge again.
        if (character == null || characterDatabase == null || IsAvailable) return;
        int price = characterDatabase.currencyPrice;
        if (CurrenciesController.Get(Currency.Type.Money) < price) return;
        CurrenciesController.Substract(Currency.Type.Money, price, true);
        // Must be set before Select, which would otherwise still find the card locked and show its
        // price. Store puts the record into the list that CharacterSelectionSave.Flush copies
        // from.
        character.isUnlocked = true;
        CharacterSelectionController.Store(character);
        Select();
    }

    public void RewardedBuy()
    {
        if (character == null || characterDatabase == null || IsAvailable)
        {
            AudioController.PlaySound(AudioController.Sounds.buttonSound);
            return;
        }
        // Remembers the record the claim was made for, because Initialise may give the card
        // another one before the answer comes.
        var card = character;
        TicketOrVideo.Claim(_ =>
        {
            // a late report for a card that got unlocked meanwhile counts nothing more
            if (card != character || IsAvailable) return;
            CountVideo();
        });
    }

    void CountVideo()
    {
        character!.adsWatched++;
        // With a price of 3, the second video just refreshes the text to 2/3; the third unlocks
        // the character and selects it.
        if (character.adsWatched < characterDatabase!.rewardedAdPrice) SetPrice();
        else
        {
            Unlock();
            Select();
        }
        CharacterSelectionController.Store(character);
        SaveController.MarkAsSaveIsRequired();
    }
}
