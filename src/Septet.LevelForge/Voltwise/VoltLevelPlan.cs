/*
 * Holds the ordered table of level recipes and the difficulty range each level has to fall in. A
 * level is known by its zero-based index: Recipe looks up its ingredients, and Band works out its
 * range from the index and the recipe's Breather flag. The table and the band arrays are fixed
 * data that must be kept in step by hand, because a level's place in the table also decides its
 * decade.
 */
namespace Septet.LevelForge.Voltwise;

/// <summary>
/// The 50 levels' ingredients. Every device kind first appears in an easy level of its own; from level 10 the naive
/// player (each plug once, in order, to its nearest reachable socket) must fail; breathers follow the hard ones.
/// </summary>
public static class VoltLevelPlan
{
    /// <summary>
    /// Written out separately from the table, so adding or removing an entry means changing this
    /// number as well.
    /// </summary>
    public const int LevelCount = 50;
    /// <summary>
    /// Band gives no limits below this index. The table repeats the same boundary by hand: entries
    /// 0 to 9 leave NaiveMustFail unset and every entry from 10 on sets it, so moving the boundary
    /// means editing both. Band's decade arithmetic also counts on the value being at least 10,
    /// since a smaller index would give decade -1.
    /// </summary>
    public const int NaiveFailsFrom = 10;

    /// <summary>
    /// An entry's position is its level index, so order matters. Inserting one in the middle shifts
    /// all later levels, and some cross into another decade: an ordinary recipe pushed from 19 to
    /// 20 has its floor raised from 3.5 to 5.0. The first entry should stay a simple plug and
    /// socket, because VoltLevelAsset adds the dragging tutorial to index 0. Properties left out of
    /// an entry keep the defaults of VoltRecipe; Breather is not set in any entry, so its value
    /// comes from that type and not from this table.
    /// </summary>
    private static readonly VoltRecipe[] Plan =
    [
        new() { Phones = 1, Idea = "Drag the plug into the socket." },
        new() { Phones = 1, PowerBanks = 1, Idea = "A power bank fills its own bar: its plug's pins go into the socket." },
        new() { Computers = 1, Phones = 1, Idea = "A computer lights its screen after a second." },
        new() { Laptops = 1, Phones = 1, SpareSockets = 1, Idea = "A laptop lights its logo at once." },
        new() { SunPhones = 1, SpareSockets = 1, Idea = "A torch's beam charges the phone above it." },
        new() { Door = true, Phones = 1, Idea = "The door carries a socket into reach when it opens." },
        new() { Treasures = 1, Phones = 1, Idea = "The treasure is a bonus, not a must." },
        new() { SunPhones = 1, Dryer = true, Idea = "Blow the paper away before lighting the phone." },
        new() { Truck = true, SwitchPhones = 1, Idea = "The truck flips the phone's switch on its way." },
        new() { Cleaner = true, Door = true, Idea = "Open the door so the cleaner reaches the goal." },
        new() { SunPCs = 1, Phones = 1, NaiveMustFail = true, Idea = "A torch lights a fixed computer." },
        new() { SunPhones = 1, Phones = 1, Laptops = 1, NaiveMustFail = true, MinMoves = 3, Idea = "A torch, a phone and a laptop." },
        new() { Truck = true, SwitchLaptops = 1, Phones = 1, NaiveMustFail = true, Idea = "The truck switches a laptop on." },
        new() { Door = true, Phones = 2, NaiveMustFail = true, MinMoves = 3, Idea = "Open the door first." },
        new() { Truck = true, Chain = true, Dryer = true, PaperOnSocket = true, Treasures = 1, NaiveMustFail = true, MinMoves = 2, Idea = "Breather: blow the paper away, then the truck's chain rings the dummy phone." },
        new() { Truck = true, SwitchTorch = true, Phones = 1, NaiveMustFail = true, Idea = "The truck switches on a torch." },
        new() { Laptops = 1, Phones = 1, Treasures = 1, NaiveMustFail = true, Idea = "Breather: leave the treasure for later." },
        new() { Cleaner = true, Door = true, Treasures = 1, NaiveMustFail = true, Idea = "The treasure sits where the door's plug must go." },
        new() { SunPCs = 1, SunPhones = 1, NaiveMustFail = true, MinMoves = 2, Idea = "Two beams for two fixed devices." },
        new() { SunPhones = 1, Laptops = 1, PowerBanks = 1, NaiveMustFail = true, MinMoves = 2, Idea = "A beam, a laptop and a power bank." },
        new() { SunPhones = 2, Phones = 1, NaiveMustFail = true, MinMoves = 3, Idea = "Two torches and a phone to plug." },
        new() { Phones = 2, Dryer = true, PaperOnSocket = true, NaiveMustFail = true, MinMoves = 3, Idea = "Blow the paper off the socket first." },
        new() { Truck = true, SwitchPhones = 1, Laptops = 1, NaiveMustFail = true, MinMoves = 2, Idea = "Truck first, then the laptop." },
        new() { Cleaner = true, Door = true, Treasures = 1, SpareSockets = 2, NaiveMustFail = true, Idea = "A treasure and two spare sockets in the cleaner's way." },
        new() { Door = true, PowerBanks = 1, Phones = 1, NaiveMustFail = true, MinMoves = 3, Idea = "A door, a power bank and a phone." },
        new() { Phones = 2, Computers = 1, NaiveMustFail = true, MinMoves = 3, Idea = "Breather: three plugs, three sockets." },
        new() { SunPhones = 2, Dryer = true, NaiveMustFail = true, MinMoves = 3, Idea = "Papers over two beams." },
        new() { Truck = true, SwitchLaptops = 1, SwitchPhones = 1, Phones = 1, NaiveMustFail = true, MinMoves = 2, Idea = "One drive, two switches." },
        new() { Door = true, Computers = 1, Phones = 1, NaiveMustFail = true, MinMoves = 3, Idea = "Door, computer, phone." },
        new() { SunPhones = 1, Door = true, Phones = 1, NaiveMustFail = true, MinMoves = 3, Idea = "Torch, door and phone." },
        new() { SunPhones = 1, Dryer = true, Phones = 1, PaperOnSocket = true, NaiveMustFail = true, MinMoves = 3, Idea = "Papers on the beam and on a socket." },
        new() { Phones = 2, Computers = 1, Laptops = 1, NaiveMustFail = true, MinMoves = 4, Idea = "Four plugs, four sockets." },
        new() { SunPCs = 1, Dryer = true, Laptops = 1, NaiveMustFail = true, MinMoves = 3, Idea = "Blow, shine, plug." },
        new() { Door = true, Phones = 2, PowerBanks = 1, NaiveMustFail = true, MinMoves = 3, Idea = "The door again, and two phones and a power bank that want it." },
        new() { Truck = true, SwitchPhones = 1, Phones = 1, PowerBanks = 1, NaiveMustFail = true, MinMoves = 3, Idea = "The truck lends its socket to a power bank." },
        new() { SunPhones = 2, Phones = 1, PowerBanks = 1, NaiveMustFail = true, MinMoves = 4, Idea = "Two beams, a phone and a power bank." },
        new() { Cleaner = true, Door = true, Treasures = 1, SpareSockets = 1, NaiveMustFail = true, Idea = "Breather: the cleaner's door, a spare socket." },
        new() { SunPhones = 1, SunPCs = 1, Dryer = true, PaperOnSocket = true, NaiveMustFail = true, MinMoves = 3, Idea = "Papers over two beams and a socket." },
        new() { Door = true, Computers = 1, Laptops = 1, Phones = 1, NaiveMustFail = true, MinMoves = 4, Idea = "A door for three devices." },
        new() { Truck = true, SwitchTorch = true, SwitchPhones = 1, Phones = 1, NaiveMustFail = true, MinMoves = 3, Idea = "The truck switches a torch and a phone." },
        new() { Cleaner = true, Door = true, Treasures = 2, NaiveMustFail = true, Idea = "Breather: the cleaner again, two treasures by its door." },
        new() { SunPhones = 1, Door = true, Phones = 1, PowerBanks = 1, NaiveMustFail = true, MinMoves = 4, Idea = "Beam, door, a phone and a power bank." },
        new() { Phones = 3, Computers = 1, Laptops = 2, SpareSockets = 1, NaiveMustFail = true, MinMoves = 5, Idea = "Six plugs, seven sockets." },
        new() { SunPhones = 2, Dryer = true, Phones = 1, NaiveMustFail = true, MinMoves = 4, Idea = "Papers, two beams and a phone." },
        new() { Phones = 3, Computers = 2, Laptops = 1, Treasures = 1, NaiveMustFail = true, MinMoves = 6, Idea = "Seven plugs, one of them on the wall." },
        new() { Truck = true, SwitchLaptops = 1, SunPhones = 1, Phones = 1, NaiveMustFail = true, MinMoves = 3, Idea = "Truck, torch and phone." },
        new() { Door = true, Phones = 1, Computers = 1, PowerBanks = 2, NaiveMustFail = true, MinMoves = 4, Idea = "A door, a phone, a computer and two power banks." },
        new() { Door = true, SunPCs = 1, Phones = 2, NaiveMustFail = true, MinMoves = 4, Idea = "Door, beam and two phones." },
        new() { SunPhones = 1, SunPCs = 1, Dryer = true, Phones = 1, NaiveMustFail = true, MinMoves = 4, Idea = "Papers over two beams, and a phone." },
        new() { Truck = true, SwitchPhones = 1, SunPhones = 1, Dryer = true, Phones = 1, NaiveMustFail = true, MinMoves = 4, Idea = "The last drive: truck, papers, beam and phone." },
    ];

    /// <summary>
    /// The index is zero-based and must be from 0 to 49; anything else throws, as nothing is
    /// clamped here.
    /// </summary>
    public static VoltRecipe Recipe(int index) => Plan[index];

    // Difficulty bands per decade from level 10: each decade's levels start above the last one's floor, and a
    // breather sits at or below its decade's floor, so no later level is easier than the breather before it.
    private static readonly double[] Floors = [3.5, 5.0, 7.0, 8.5];
    /// <summary>
    /// Caps pairs with Floors by position, so both arrays need the same length. Neighbouring bands
    /// overlap on purpose of the numbers: decade 0 runs from 3.5 to 9.0 and decade 1 from 5.0 to
    /// 9.5, so single levels may still dip while the floor climbs. The last cap is the largest
    /// double, which leaves the final decade open at the top.
    /// </summary>
    private static readonly double[] Caps = [9.0, 9.5, 10.5, double.MaxValue];

    /// <summary>The difficulty a level must have, or (0, ∞) where the ramp sets no band (the first ten).</summary>
    public static (double Min, double Max) Band(int index)
    {
        // Handled first because the decade computed below would be -1 for these levels and fall
        // outside the arrays.
        if (index < NaiveFailsFrom)
        {
            return (0d, double.MaxValue);
        }

        // Integer division turns 10 to 19 into 0, 20 to 29 into 1, 30 to 39 into 2 and 40 to 49
        // into 3. The minimum changes nothing for the present 50 entries; with a longer table,
        // levels from 50 on would share the last decade's band.
        var decade = Math.Min(Floors.Length - 1, (index / 10) - 1);
        // A breather's upper limit is the same number that is the lower limit for the other levels
        // of its decade. At index 25, a recipe with Breather set gets (0, 5.0), while one without
        // it gets (5.0, 9.5). Changing a floor therefore moves both the hard levels' minimum and
        // the breathers' maximum.
        return Plan[index].Breather ? (0d, Floors[decade]) : (Floors[decade], Caps[decade]);
    }
}
