/*
 * Checks that related store writes land together, by comparing the store at each simulated crash
 * with its state before and after the operation. A test puts the current store on a file, notes
 * its entries, opens KillSnapshots on that file, performs the operation and reads back one set of
 * entries per crash point. Project reduces each set to the keys that matter, and
 * AssertEachIsBeforeOrAfter rejects a mixture of old and new. One test writes ungrouped and
 * expects a mixture, which shows that the comparison can detect one. The current store is static,
 * so Dispose resets it.
 */
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests.Platform;
using Cabline.Tests.UI;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Garage;

/// <summary>
/// A kill at any moment of a purchase, a sale or the first-start grant leaves the store as it was
/// before or as it is after, never between: every crash point of the store is copied to disk as a
/// kill would leave it, and every copy is opened and compared.
/// </summary>
[Collection("Global state")]
public sealed class KilledPurchaseTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-killed-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly string path;

    public KilledPurchaseTests()
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, AppFolders.StoreFileName);
    }

    public void Dispose()
    {
        // The current store may be the one opened on a file in this folder, so it is reset before
        // the folder is deleted.
        SettingsStore.Reset();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> Operations => new()
    {
        "wagon purchase", "level purchase", "wagon sale", "train 3 purchase", "damaged record mended",
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_kill_at_any_write_of_an_operation_leaves_all_of_it_or_none(string operation)
    {
        var g = InRunOnFileStore();
        var store = SettingsStore.Current;
        Prepare(g, store, operation);
        // Taken after Prepare and before the snapshots start, so the preparing writes belong to
        // the old state and aren't crash points themselves.
        var before = store.Entries();

        using var kills = new KillSnapshots(path);
        Run(g, store, operation);
        var after = store.Entries();
        var changed = ChangedKeys(before, after);
        // The operation must really change more than one key, or there is nothing to tear.
        Assert.True(changed.Count >= 2, $"{operation} changed only {string.Join(", ", changed)}");

        var stores = kills.Stores();
        Assert.True(stores.Count >= 3, $"{operation}: only {stores.Count} crash points");
        AssertEachIsBeforeOrAfter(stores, before, after, changed, operation);
    }

    [Fact]
    public void The_first_start_grant_and_its_mark_are_both_there_or_both_missing_after_any_kill()
    {
        UiTestScene.ResetAll();
        var store = SettingsStore.Open(path);
        SettingsStore.SetCurrent(store);
        store.SetInt(StoreKeys.AllMoney, 777);   // an amount the grant replaces
        string[] grant = { StoreKeys.FirstMoney, StoreKeys.AllMoney };
        // The two keys are judged as a pair: the mark at 1 with the wallet still at 777 would be a
        // torn grant.
        var before = Project(store.Entries(), grant);

        List<IReadOnlyList<StoreEntry>> stores;
        using (var kills = new KillSnapshots(path))
        {
            UiTestScene.Load();
            stores = kills.Stores();
        }
        var after = Project(store.Entries(), grant);
        Assert.Equal(new StoreEntry?[] { new(StoreKeys.FirstMoney, 1, null), new(StoreKeys.AllMoney, 3000, null) }, after);
        // Start-up writes much more than the grant: the kills cover the moments before, inside and after it.
        Assert.True(stores.Count > 10, $"only {stores.Count} crash points during start-up");
        Assert.Contains(stores, s => Project(s, grant).SequenceEqual(before));
        Assert.Contains(stores, s => Project(s, grant).SequenceEqual(after));
        AssertEachIsBeforeOrAfter(stores, Project(before, grant), Project(after, grant), grant, "the first-start grant");
    }

    [Fact]
    public void The_check_sees_a_kill_between_two_writes_made_one_by_one()
    {
        // The same two writes as a wagon purchase, outside a group: some kill lands between them.
        var store = SettingsStore.Open(path);
        SettingsStore.SetCurrent(store);
        store.SetInt(StoreKeys.AllMoney, 10000);
        store.SetString(StoreKeys.TrainPrefs(1), "{\"wagonReserve\":3}");
        var before = store.Entries();

        List<IReadOnlyList<StoreEntry>> stores;
        using (var kills = new KillSnapshots(path))
        {
            // A kill between these two writes leaves 2000 in the wallet with wagonReserve still at
            // 3. That pair equals neither before nor after, and the assertion below must find at
            // least one such store.
            store.SetInt(StoreKeys.AllMoney, 2000);
            store.SetString(StoreKeys.TrainPrefs(1), "{\"wagonReserve\":4}");
            stores = kills.Stores();
        }
        var after = store.Entries();
        var changed = ChangedKeys(before, after);

        Assert.Contains(stores, s => !Project(s, changed).SequenceEqual(Project(before, changed))
                                     && !Project(s, changed).SequenceEqual(Project(after, changed)));
    }

    /// <summary>
    /// Loads the scene on the store its own loading sets up, then copies the entries, integers and
    /// texts alike, to the file. The switch comes last because the loop reads from the current
    /// store.
    /// </summary>
    private GarageScene InRunOnFileStore()
    {
        var g = GarageScene.Load().InRun();
        var file = SettingsStore.Open(path);
        foreach (var e in SettingsStore.Current.Entries())
        {
            if (e.IntValue is int i) file.SetInt(e.Key, i);
            if (e.TextValue is string t) file.SetString(e.Key, t);
        }
        SettingsStore.SetCurrent(file);
        return g;
    }

    private static void Prepare(GarageScene g, SettingsStore store, string operation)
    {
        store.SetInt(StoreKeys.AllMoney, 2_000_000);
        if (operation == "wagon sale")
        {
            g.Main.currentPrefs.wagonCoupe = 1;   // train 1 starts with none, so this one may go
            g.Main.saveTrainPrefs();
        }
        if (operation == "damaged record mended") store.SetString(StoreKeys.TrainPrefs(2), "{not a record");
    }

    /// <summary>
    /// Performs one operation by a direct call, with no dialog tapped. The confirm methods take no
    /// arguments, so the details of a wagon or level deal are put in static fields first.
    /// </summary>
    private static void Run(GarageScene g, SettingsStore store, string operation)
    {
        switch (operation)
        {
            case "wagon purchase":
                ScreenController.showBoxState = ShowBox.BuyWagon;
                Buyer.buyedNum = 0;
                g.Buyer.confirmWagonPurchase();
                break;
            case "level purchase":
                ScreenController.showBoxState = ShowBox.BuyEngine;
                Buyer.buyedNum = 2;
                g.Buyer.confirmLevelPurchase();
                break;
            case "wagon sale":
                Buyer.buyedNum = 2;
                Buyer.addMoney = ShopPrices.PremiumWagonSale;
                g.Buyer.confirmWagonSale();
                break;
            case "train 3 purchase":
                g.Main.confirmTrainPurchase();
                break;
            case "damaged record mended":
                // The read is itself the operation: the caller requires at least two changed keys,
                // so it must write to the store as well.
                TrainPrefsStore.Read(store, 2, new Train.Prefs { wagonReserve = 2 });
                break;
            default:
                throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// Takes the keys of both states, so added and removed entries count as changes: a missing
    /// entry is null and differs from a present one.
    /// </summary>
    private static List<string> ChangedKeys(IReadOnlyList<StoreEntry> before, IReadOnlyList<StoreEntry> after)
    {
        var keys = before.Select(e => e.Key).Union(after.Select(e => e.Key), StringComparer.Ordinal);
        return keys.Where(k => !Equals(before.FirstOrDefault(e => e.Key == k), after.FirstOrDefault(e => e.Key == k)))
                   .Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Gives one slot per key, in the order of keys, with null for an absent entry. Two projections
    /// over the same keys can thus be compared position by position, and projecting one again
    /// changes nothing.
    /// </summary>
    private static StoreEntry?[] Project(IReadOnlyList<StoreEntry?> entries, IReadOnlyList<string> keys) =>
        keys.Select(k => entries.FirstOrDefault(e => e?.Key == k)).ToArray();

    /// <summary>
    /// The keys must be all old or all new; checking them one at a time would let through new money
    /// beside an old train record. Entries outside keys are ignored.
    /// </summary>
    private static void AssertEachIsBeforeOrAfter(List<IReadOnlyList<StoreEntry>> stores, IReadOnlyList<StoreEntry?> before,
        IReadOnlyList<StoreEntry?> after, IReadOnlyList<string> keys, string operation)
    {
        var old = Project(before, keys);
        var @new = Project(after, keys);
        for (int n = 0; n < stores.Count; n++)
        {
            var found = Project(stores[n], keys);
            Assert.True(found.SequenceEqual(old) || found.SequenceEqual(@new),
                $"{operation}: a kill at crash point {n + 1} left {Show(found)}; before was {Show(old)}, after {Show(@new)}");
        }
    }

    private static string Show(IEnumerable<StoreEntry?> entries) =>
        string.Join(", ", entries.Select(e => e == null ? "absent" : $"{e.Key}={e.IntValue?.ToString() ?? e.TextValue}"));
}
