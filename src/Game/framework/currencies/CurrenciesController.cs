/*
 * Initialise must run first: it loads the database, maps each currency type to its array index,
 * attaches the save records and then starts the HUD counters. Until then GetCurrency finds
 * nothing, so reads give 0 and changes are ignored. Add, Substract and Set write through
 * Currency.Amount straight into the attached save record, redraw the counter if asked, notify
 * listeners and request a save.
 */
using Engine;

namespace Halvorn;

/// <summary>
/// The two currencies: amounts kept in save records, one static API to read and change them, one
/// change event, and the HUD counters kept in step.
/// </summary>
public sealed class CurrenciesController : Component
{
    public delegate void OnCurrencyAmountChangedCallback(Currency.Type type, int newAmount, int difference);

    static CurrenciesController? currenciesController;
    public CurrenciesDatabase? currenciesDatabase;
    /// <summary>The HUD's counters; found in the scene when nobody handed them in.</summary>
    public CurrenciesUIController? currenciesUIController;

    static Currency[] currencies = Array.Empty<Currency>();
    /// <summary>
    /// Index into currencies for each type; rebuilt together with the array, since a stale index
    /// would reach the wrong currency.
    /// </summary>
    static readonly Dictionary<Currency.Type, int> currenciesLink = new();
    static CurrenciesUIController? uiController;

    public static event OnCurrencyAmountChangedCallback? OnCurrencyAmountChanged;

    public static Currency[] Currencies => currencies;
    public static CurrenciesDatabase? CurrenciesDatabase => currenciesController?.currenciesDatabase;
    public static CurrenciesUIController? CurrenciesUIController => uiController;
    public static bool IsInitialised => currenciesController != null;

    /// <summary>
    /// A reset also drops the event's subscribers, so listeners have to subscribe again afterwards.
    /// </summary>
    static CurrenciesController() => Runtime.Resetting += () =>
    {
        currenciesController = null;
        currencies = Array.Empty<Currency>();
        currenciesLink.Clear();
        uiController = null;
        OnCurrencyAmountChanged = null;
    };

    public void Initialise()
    {
        currenciesController = this;
        // A database assigned beforehand is kept; the data file is read only when there is none.
        currenciesDatabase ??= CurrenciesDatabase.LoadOrDefault();
        uiController = currenciesUIController ?? GameObject.FindObjectOfType<CurrenciesUIController>(true);

        currencies = currenciesDatabase.Currencies;
        for (int i = 0; i < currencies.Length; i++) currencies[i].Initialise();

        currenciesLink.Clear();
        for (int i = 0; i < currencies.Length; i++)
        {
            var type = currencies[i].CurrencyType;
            // The first entry of a type wins. A repeated one is logged and stays in the array, but
            // GetCurrency cannot reach it.
            if (currenciesLink.ContainsKey(type))
            {
                Log.Error(string.Format("[Currency Syste]: Currency with type {0} added to database twice!", type));
                continue;
            }
            currenciesLink.Add(type, i);
        }

        for (int i = 0; i < currencies.Length; i++)
        {
            // From here the currency's amount lives in this record, so later changes need no
            // copying back. With no record the currency keeps its own fresh one, which starts at
            // 0.
            var record = SaveController.GetSaveObject<Currency.Save>(Currency.SaveName(currencies[i].CurrencyType));
            if (record != null) currencies[i].SetSave(record);
        }

        // Comes after the records are attached, because the counters draw their first amounts from
        // them.
        uiController?.Initialise(currencies);
    }

    protected override void OnDestroy()
    {
        if (currenciesController == this) currenciesController = null;
    }

    /// <summary>
    /// Null for a type that is not in the database.
    /// </summary>
    public static Currency? GetCurrency(Currency.Type type) =>
        currenciesLink.TryGetValue(type, out int index) ? currencies[index] : null;

    public static int Get(Currency.Type type) => GetCurrency(type)?.Amount ?? 0;

    /// <summary>
    /// An unlisted currency counts as 0, so it fails for a price of 1 but passes for a price of 0.
    /// </summary>
    public static bool HasAmount(Currency.Type type, int amount) => Get(type) >= amount;

    /// <summary>
    /// Listeners get the new total and the change: adding 20 to 50 raises the event with 70 and 20.
    /// </summary>
    public static void Add(Currency.Type type, int amount, bool redrawUI = true)
    {
        var currency = GetCurrency(type);
        if (currency == null) return;
        currency.Amount += amount;
        if (redrawUI) uiController?.RedrawCurrency(type, currency.Amount);
        OnCurrencyAmountChanged?.Invoke(type, currency.Amount, amount);
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>No lower bound: callers test <see cref="HasAmount"/> first.</summary>
    public static void Substract(Currency.Type type, int amount, bool redrawUI = true)
    {
        // Taking 20 from 70 raises the event with 50 and -20. The first save request is made
        // before the counter and the listeners run, so it stands even if one of them throws.
        var currency = GetCurrency(type);
        if (currency == null) return;
        currency.Amount -= amount;
        SaveController.MarkAsSaveIsRequired();
        if (redrawUI) uiController?.RedrawCurrency(type, currency.Amount);
        OnCurrencyAmountChanged?.Invoke(type, currency.Amount, -amount);
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>
    /// Replaces the amount and reports a difference of 0 whatever the old value was: going from 50
    /// to 200 raises the event with 200 and 0, so listeners must read the new amount here.
    /// </summary>
    public static void Set(Currency.Type type, int amount, bool redrawUI = true)
    {
        var currency = GetCurrency(type);
        if (currency == null) return;
        currency.Amount = amount;
        SaveController.MarkAsSaveIsRequired();
        if (redrawUI) uiController?.RedrawCurrency(type, currency.Amount);
        OnCurrencyAmountChanged?.Invoke(type, currency.Amount, 0);
    }
}
