/*
 * Loads the shipped text table through the game's own loader and fails on a logged warning or
 * error, on a missing key from the fixed list, or on a changed capacity text.
 */
using Engine;

namespace Game.Tests;

public class GameDataTests
{
    [Fact]
    public void TheShippedTextTableLoadsWithUniqueKeysAndEveryKitKey()
    {
        var errors = new List<string>();
        void Listen(LogEntry e) { if (e.Level >= LogLevel.Warning) errors.Add(e.Message); }
        // Attached before the load, because a message logged earlier would not reach the errors
        // list.
        Log.Listener += Listen;
        try
        {
            var table = Gloam.Systems.TextTableScriptable.Load(GameData.PathOf("Texts.json")).GetTextTable();
            Assert.Empty(errors);
            foreach (var key in new[] { "Interact.Take", "Interact.Grab", "Examine.Throw", "Inventory.Space", "GameUI.BagCapacity",
                         "GameUI.ExitLadder", "Objective.Multiple", "MenuUI.PCActionDuplicate", "MenuUI.ConActionDuplicate" })
                Assert.True(table.ContainsKey(key), key);
            Assert.Equal("Capacity {0}/{1}", table["GameUI.BagCapacity"].Text);
        }
        finally { Log.Listener -= Listen; }
    }
}
