/// <summary>
/// The store as a busy player leaves it, made at once: every zone, station and lobby machine bought,
/// every staff slot and every cashier hired. For the benchmarks and for looking at a full store.
/// </summary>
internal static class BusyStore
{
    /// <summary>Every zone, station and lobby machine bought outright.</summary>
    public static void OpenEverything(Level level)
    {
        foreach (var zone in level.Zones)
        {
            if (!zone.IsOpened) zone.OnPurchaseCompleted();
            foreach (var t in zone.tableBehave)
            {
                if (t.IsOpened) continue;
                t.PlaceCurrency(t.PriceAmount - t.PlacedCurrencyAmount);
                t.OnPurchaseCompleted();
            }
            zone.AutoMachine?.OnPurchaseCompleted();
        }
    }

    /// <summary>
    /// Every staff slot hired and a cashier bought at every counter that takes one (after the counters
    /// stand, a frame or more after <see cref="OpenEverything"/>); returns how many of each.
    /// </summary>
    public static (int Workers, int Cashiers) HireEveryone(Level level)
    {
        int workers = 0, cashiers = 0;
        foreach (var zone in level.Zones)
        {
            while (zone.GetNextNurseSettings() != null) { zone.UnlockNurse(); workers++; }
            foreach (var t in zone.tableBehave)
            {
                if (t is not TakeawayCounterBehaviour counter || counter.CashierWorker is not { } cashier || cashier.IsOpened) continue;
                cashier.PlaceCurrency(cashier.PriceAmount - cashier.PlacedCurrencyAmount);
                cashier.OnPurchaseCompleted();
                cashiers++;
            }
        }
        return (workers, cashiers);
    }
}
