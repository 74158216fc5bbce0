/*
 * Tests the player's cookies and sodas: how the inventory is saved, loaded and mended, how
 * targets, prices and gains follow from the level, and when data is refused. Data.Inventory takes
 * up the save stored under the key inventory, so a test that needs a certain save writes its text
 * before it touches that property. An absent or unreadable save gives way to the starting
 * inventory, and a faulty one is repaired with its old text kept under inventory-damaged. The
 * inventory's own methods write changes back, which the tests prove by reading the stored copy
 * again.
 */
using Dunefall.Data;
using Dunefall.Engine;

namespace Dunefall.Tests.Data;

public sealed class InventoryTests : PlayerDataFixture
{
    /// <summary>
    /// Builds an item that belongs to no inventory, which is enough for rules that depend on level
    /// and count alone.
    /// </summary>
    private static CookieItem Item(int level, int count) => new() { Id = CookieIds.Moon, Level = level, Count = count };

    [Fact]
    public void The_stored_form_is_compact_json_in_field_order_without_the_soda_counters()
    {
        var inventory = new Inventory
        {
            Items = { new CookieItem { Id = CookieIds.Circle, Count = 4, Level = 1 } },
            SodaItems = { new SodaItem { Id = SodaIds.Rainbow, IsFound = true, IsUnlocked = true } },
        };
        // This setter writes to its own key, rainbowsoda, so the count must not turn up in the
        // JSON as a second copy.
        inventory.RainbowSodaCount = 3;
        inventory.SaveData();
        const string expected = """{"Items":[{"Id":0,"Count":4,"Level":1}],"SodaItems":[{"Id":9,"IsFound":true,"IsUnlocked":true}]}""";
        Assert.Equal(expected, Storage.GetString("inventory", ""));

        // Reading a save back must not write the counters that live under their own keys.
        Storage.SetString("inventory", expected.Replace("\"SodaItems\"", "\"RainbowSodaCount\":99,\"SelectedSodaType\":4,\"SodaItems\""));
        var loaded = new Inventory();
        // The altered text claims 99 rainbow sodas and a selected soda. If loading ran those
        // setters, 99 would replace the stored 3 and the key selectedsoda would appear.
        loaded.LoadData();
        Assert.Equal(3, Storage.GetInt("rainbowsoda", -1));
        Assert.False(Storage.HasKey("selectedsoda"));
        Assert.Equal((1, 4), (loaded.GetItem(CookieIds.Circle).Level, loaded.GetItem(CookieIds.Circle).Count));
    }

    [Fact]
    public void A_fresh_store_gets_the_starting_inventory_with_every_kind()
    {
        var inventory = Data.Inventory;
        // Reads the stored copy, not the object in memory, to show that the starting inventory was
        // written as well as returned.
        var stored = DataStore.GetObject<Inventory>("inventory", null)!;
        // The sequence is compared too, so the kinds have to be stored in enum order.
        Assert.Equal(Enum.GetValues<CookieIds>(), stored.Items.Select(i => i.Id));
        Assert.Equal(Enum.GetValues<SodaIds>(), stored.SodaItems.Select(i => i.Id));
        Assert.All(stored.Items, i => Assert.Equal((0, 0), (i.Level, i.Count)));
        Assert.True(inventory.IsSodaUnlocked(SodaIds.Pink));
        Assert.False(inventory.IsSodaFound(SodaIds.Rainbow));
        Assert.Equal(SodaIds.Pink, inventory.SelectedSodaType);
        Assert.Equal(0, inventory.RainbowSodaCount);
    }

    [Fact]
    public void A_save_without_sodas_keeps_its_cookies_and_takes_the_starting_sodas()
    {
        // Holds one cookie kind, Donut, which is number 3, and an empty soda list. Loading keeps
        // Donut at level 2 with 7 cookies, adds the nine other kinds at level 0, and takes the ten
        // starting sodas.
        Storage.SetString("inventory", """{"Items":[{"Id":3,"Count":7,"Level":2}],"SodaItems":[]}""");
        var inventory = Data.Inventory;
        Assert.Equal((2, 7), (inventory.GetItem(CookieIds.Donut).Level, inventory.GetItem(CookieIds.Donut).Count));
        Assert.Equal(10, inventory.SodaItems.Count);
        var stored = DataStore.GetObject<Inventory>("inventory", null)!;
        Assert.Equal((2, 7), (stored.Items.Single(i => i.Id == CookieIds.Donut).Level, stored.Items.Single(i => i.Id == CookieIds.Donut).Count));
        Assert.Equal(10, stored.SodaItems.Count);
        // a kind the save lacks starts afresh instead of stopping the screens that show it
        Assert.Equal((0, 0), (inventory.GetItem(CookieIds.Star).Level, inventory.GetItem(CookieIds.Star).Count));
        Assert.Equal(10, stored.Items.Count);
    }

    /// <summary>
    /// The rows parse as JSON but hold a null entry, a kind listed twice, an unknown number, a
    /// level above 20 or a negative count; the last one has a null soda as well. They name just
    /// Circle and Rainbow among the known kinds, so the repair also has to fill in nine cookies and
    /// nine sodas.
    /// </summary>
    [Theory]
    [InlineData("""{"Items":[null,{"Id":0,"Count":3,"Level":2}],"SodaItems":[{"Id":9,"IsFound":true,"IsUnlocked":true}]}""", "an empty cookie entry dropped")]
    [InlineData("""{"Items":[{"Id":0,"Count":3,"Level":2},{"Id":0,"Count":9,"Level":9}],"SodaItems":[{"Id":9,"IsFound":true,"IsUnlocked":true}]}""", "cookie kind Circle twice: the first kept")]
    [InlineData("""{"Items":[{"Id":0,"Count":3,"Level":2},{"Id":77,"Count":1,"Level":1}],"SodaItems":[{"Id":9,"IsFound":true,"IsUnlocked":true}]}""", "unknown cookie kind 77 dropped")]
    [InlineData("""{"Items":[{"Id":0,"Count":3,"Level":99}],"SodaItems":[{"Id":9,"IsFound":true,"IsUnlocked":true}]}""", "Circle level 99 made 20")]
    [InlineData("""{"Items":[{"Id":0,"Count":-4,"Level":2}],"SodaItems":[{"Id":9,"IsFound":true,"IsUnlocked":true},null]}""", "Circle count -4 made 0")]
    public void A_save_the_game_cannot_play_with_is_mended_with_a_log_line_and_its_text_kept(string saved, string repair)
    {
        Storage.SetString("inventory", saved);
        var inventory = Data.Inventory;

        // A save gets one warning however many repairs it needs: the last row has two faults and
        // still logs a single line.
        var warning = Assert.Single(Log.Messages(LogLevel.Warning));
        Assert.Contains(repair, warning);
        Assert.Equal(saved, Storage.GetString("inventory-damaged", ""));
        // Sorted before the comparison, so kinds filled in by the repair may stand anywhere in the
        // list.
        Assert.Equal(Enum.GetValues<CookieIds>(), inventory.Items.Select(i => i.Id).Order());
        Assert.Equal(Enum.GetValues<SodaIds>(), inventory.SodaItems.Select(i => i.Id).Order());
        // The target depends on the level, so the count has to fit the level after its repair: 3
        // cookies at level 20 lie within 0 to 30.
        Assert.All(inventory.Items, i => Assert.InRange(i.Count, 0, i.GetTargetCount()));
        Assert.True(inventory.IsSodaFound(SodaIds.Rainbow)); // what the save held is kept
        // The word level occurs in one row's message, where 99 is cut to the cap of 20; in the
        // other rows Circle keeps level 2, also where a second entry claimed 9.
        Assert.Equal(repair.Contains("level") ? 20 : 2, inventory.GetItem(CookieIds.Circle).Level);
    }

    [Fact]
    public void A_complete_save_is_taken_as_it_is_and_not_rewritten()
    {
        // Names every cookie kind, with a count of 1 at level 5, well inside that level's target
        // of 15, so there is nothing to repair.
        var cookies = string.Join(",", Enum.GetValues<CookieIds>().Select(id => $$"""{"Id":{{(int)id}},"Count":1,"Level":5}"""));
        // One soda is found but still locked, which shows that the two flags come from the save
        // and are not derived from each other.
        var sodas = string.Join(",", Enum.GetValues<SodaIds>().Select(id => $$"""{"Id":{{(int)id}},"IsFound":true,"IsUnlocked":{{(id == SodaIds.Orange ? "false" : "true")}}}"""));
        var save = $$"""{"Items":[{{cookies}}],"SodaItems":[{{sodas}}]}""";
        Storage.SetString("inventory", save);
        var inventory = Data.Inventory;
        Assert.True(inventory.IsSodaFound(SodaIds.Orange));
        Assert.False(inventory.IsSodaUnlocked(SodaIds.Orange));
        Assert.Equal(save, Storage.GetString("inventory", ""));
        Assert.False(Storage.HasKey("inventory-damaged"));
        // An empty log and no damaged copy together show that the repair was not entered at all.
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void An_unreadable_save_is_kept_aside_and_reported_and_play_goes_on_with_the_starting_inventory()
    {
        // The text breaks off inside an entry, so no part of it can be taken over, unlike the
        // faulty saves that still parse.
        Storage.SetString("inventory", "{\"Items\":[{\"Id\":0,");
        var inventory = Data.Inventory;
        Assert.Equal(10, inventory.Items.Count);
        Assert.Equal("{\"Items\":[{\"Id\":0,", Storage.GetString("inventory-damaged", ""));
        Assert.Contains(Log.Messages(Dunefall.Engine.LogLevel.Error), m => m.Contains("'inventory'") && m.Contains("inventory-damaged"));
        // The main key already holds the starting inventory in readable form, so the next load
        // does not meet the broken text again.
        Assert.Equal(10, DataStore.GetObject<Inventory>("inventory", null)!.Items.Count);
    }

    /// <summary>
    /// The sum is held between 0 and the target of the level. Level 5 takes 15, so 10 + 4 stays 14;
    /// level 10 takes 30, so 29 + 5 stops at 30. In 32-bit arithmetic 3 + int.MaxValue would wrap
    /// to a negative number and end at 0 instead of 12, so the addition has to withstand overflow.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 100, 15)]
    [InlineData(2, 3, -5, 0)]
    [InlineData(5, 10, 4, 14)]
    [InlineData(10, 29, 5, 30)]
    [InlineData(4, 3, int.MaxValue, 12)]
    [InlineData(4, 3, int.MinValue, 0)]
    public void Add_keeps_the_count_within_the_target_of_the_level(int level, int count, int amount, int expected)
    {
        var inventory = Data.Inventory;
        var item = inventory.GetItem(CookieIds.Heart);
        (item.Level, item.Count) = (level, count);
        // The item is the inventory's own object, so Add starts from the level and count just set
        // on it and then saves the result.
        inventory.Add(CookieIds.Heart, amount);
        Assert.Equal(expected, item.Count);
        var stored = DataStore.GetObject<Inventory>("inventory", null)!;
        Assert.Equal(expected, stored.Items.Single(i => i.Id == CookieIds.Heart).Count);
    }

    /// <summary>
    /// The target does not simply rise with the level: it is 15 at levels 0, 3 and 5, but 12 at
    /// level 4, and 30 in the rows from 10 up. At level 20 a full count is not enough, because the
    /// level is capped there.
    /// </summary>
    [Theory]
    [InlineData(0, 15, 15, true)]
    [InlineData(3, 14, 15, false)]
    [InlineData(3, 15, 15, true)]
    [InlineData(4, 12, 12, true)]
    [InlineData(5, 14, 15, false)]
    [InlineData(10, 30, 30, true)]
    [InlineData(11, 30, 30, true)]
    [InlineData(19, 29, 30, false)]
    [InlineData(20, 30, 30, false)]
    public void Upgradeable_needs_the_target_count_of_the_level_and_a_level_below_twenty(int level, int count, int target, bool upgradeable)
    {
        var item = Item(level, count);
        Assert.Equal(target, item.GetTargetCount());
        Assert.Equal(upgradeable, item.IsUpgradeable());
        Assert.Equal(level >= 20, item.IsLevelCapped());
    }

    /// <summary>
    /// The gain is 50% times the level the upgrade leads to: level 3 leads to 4, so +200%. Levels
    /// 14 and 19 share the price 650000, so the price stops rising while the gain goes on.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, "+50%")]
    [InlineData(1, 5000, "+100%")]
    [InlineData(3, 17500, "+200%")]
    [InlineData(8, 100000, "+450%")]
    [InlineData(13, 500000, "+700%")]
    [InlineData(14, 650000, "+750%")]
    [InlineData(19, 650000, "+1000%")]
    public void Upgrade_prices_and_gains_follow_the_level(int level, int price, string gain)
    {
        var item = Item(level, 0);
        Assert.Equal(price, item.GetUpgradePrice());
        // The invariant culture gives bare digits, so the text must not pick up separators from
        // the machine's settings.
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), item.GetUpgradePriceText());
        Assert.Equal(gain, item.GetUpgradeGainText());
    }

    [Fact]
    public void Upgrade_empties_the_count_raises_the_level_and_saves_the_shared_inventory()
    {
        var item = Data.Inventory.GetItem(CookieIds.Cloud);
        // 15 is the full target at level 0, the level a fresh item has.
        item.Count = 15;
        // No inventory is passed in, so the item itself has to reach the shared one and save it;
        // the stored copy below would otherwise still say level 0.
        item.Upgrade();
        Assert.Equal((1, 0), (item.Level, item.Count));
        var stored = DataStore.GetObject<Inventory>("inventory", null)!;
        Assert.Equal(1, stored.Items.Single(i => i.Id == CookieIds.Cloud).Level);
        // The price follows the new level: 5000 at level 1, up from 1000 at level 0.
        Assert.Equal(5000, item.GetUpgradePrice());
    }

    [Fact]
    public void Unknown_kinds_fail_with_their_number_and_change_nothing()
    {
        var inventory = Data.Inventory;
        // Taken after Data.Inventory is read, because that read stores the starting inventory; an
        // earlier copy would differ for that reason alone.
        var before = Storage.GetString("inventory", "");
        // The lookup has to fail before anything is changed or saved. An undefined enum value
        // prints as its number, which is how 42 gets into the message.
        Assert.Equal("Item id 42 not found", Assert.Throws<KeyNotFoundException>(() => inventory.Add((CookieIds)42, 1)).Message);
        Assert.Equal("Soda item id 11 not found", Assert.Throws<KeyNotFoundException>(() => inventory.SetSodaFound((SodaIds)11)).Message);
        Assert.Equal(before, Storage.GetString("inventory", ""));
    }

    [Fact]
    public void Soda_flags_and_selection_are_stored_and_traced()
    {
        var inventory = Data.Inventory;
        inventory.SetSodaFound(SodaIds.Green);
        Assert.True(DataStore.GetObject<Inventory>("inventory", null)!.SodaItems.Single(s => s.Id == SodaIds.Green).IsFound);
        // Found and unlocked are separate flags, so finding Green must not unlock it.
        Assert.False(inventory.IsSodaUnlocked(SodaIds.Green));
        inventory.SetSodaUnlocked(SodaIds.Green);
        Assert.True(inventory.IsSodaUnlocked(SodaIds.Green));
        inventory.SelectedSodaType = SodaIds.Rainbow;
        inventory.LastUsedNormalSoda = SodaIds.Green;
        // Selections are stored as numbers under their own keys, outside the inventory JSON:
        // Rainbow as 9 and Green as 3.
        Assert.True(Log.Contains("DATA selectedsoda = 9"));
        Assert.Equal(3, Storage.GetInt("lastnormalsoda", -1));
    }

    [Fact]
    public void Ad_upgrades_follow_the_kinds_levels_in_the_gems_asset()
    {
        var circle = Data.Gems.Types.Single(t => t.TypeId == CookieIds.Circle);
        // The list holds the levels an upgrade leads to: level 2 leads to 3 and qualifies, level 3
        // leads to 4 and does not.
        circle.AdUpgradeableLevels = new() { 3 };
        var item = Data.Inventory.GetItem(CookieIds.Circle);
        item.Level = 2;
        Assert.True(item.IsAdUpgradeable());
        item.Level = 3;
        Assert.False(item.IsAdUpgradeable());
    }

    [Fact]
    public void A_starting_inventory_missing_a_kind_is_refused_by_name()
    {
        var inventory = GameDataManager.LoadShipped().Inventory;
        inventory.SodaItems.RemoveAll(s => s.Id == SodaIds.Choco);
        var e = Assert.Throws<InvalidDataException>(() => inventory.CheckStarting("economy.json"));
        Assert.Equal("economy.json: Inventory.SodaItems has no entry for soda kind Choco", e.Message);
        // The target at level 0 is 15, so 16 is one too many. Choco is still gone, yet the message
        // is about the cookie, so cookies are checked before sodas.
        inventory.Items[0].Count = 16;
        Assert.Contains("Items[Circle].Count 16 is outside 0..15", Assert.Throws<InvalidDataException>(() => inventory.CheckStarting("x")).Message);
    }
}
