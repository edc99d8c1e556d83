/*
 * Checks how recommended heroes are placed: the room rule by itself through
 * DrageController.CheckCanDown, and the whole gesture through drags on a 10 × 10 level made by the
 * base class. A drag starts on a hero button or on a placed hero and ends on a cell or off the
 * board. After it, the tests compare the level's list of heroes with the models under
 * DrageController.roothero, because both must change together.
 */
using System.Numerics;
using Moonshell.Editor.Heroes;
using Moonshell.Editor.Level;
using Moonshell.Editor.Panels;
using Moonshell.Editor.Tests.Level;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Editor.Tests.Scene;

/// <summary>Recommended heroes dragged onto the board under the room rule, moved, swapped and removed.</summary>
public sealed class HeroToolTests() : EditorTest()
{

    /// <summary>
    /// Reduces the heroes to pairs of cell and type in list order, so that they compare by value.
    /// </summary>
    private List<(int Cell, int Type)> Heroes() => [.. Level.recommendHeroes.Select(h => (h.cellidx, h.herotye))];

    /// <summary>
    /// Hero types count from 1 and the buttons from 0, so type 1 is herotypes[0].
    /// </summary>
    private Vector2 HeroButton(int type) => EditorDriver.CentreOf(DrageController.herotypes[type - 1]);

    /// <summary>
    /// Pairs of cell and expected answer. A cell is refused when both coordinates are within 1 of
    /// the hero's: 60006 differs by (1, 1) and fails, 70005 differs by (2, 0) and passes.
    /// </summary>
    public static TheoryData<int, bool> RoomCases => new()
    {
        // A hero stands on (5, 5).
        { 50005, false }, { 40004, false }, { 60006, false }, { 40006, false }, { 50004, false }, { 60005, false },
        { 70005, true }, { 50007, true }, { 30003, true },
    };

    [Theory]
    [MemberData(nameof(RoomCases))]
    public void A_hero_needs_its_cell_and_the_eight_around_it_free(int cell, bool allowed)
    {
        Assert.Equal(allowed, DrageController.CheckCanDown([new RecommendHero(50005, 1)], cell));
    }

    [Fact]
    public void Hovering_a_diagonal_neighbour_turns_only_the_side_towards_the_hero_red()
    {
        // The call also fills candownlist, which the next line reads, so it has to come first.
        Assert.False(DrageController.CheckCanDown([new RecommendHero(50005, 1)], 60006));
        Assert.Equal([true, true, false, true], DrageController.candownlist);
    }

    [Fact]
    public void Heroes_dragged_from_the_panel_obey_the_room_rule_and_placed_ones_swap_and_leave_the_board()
    {
        _editor.Drag(HeroButton(1), _editor.CellOnScreen(20001));
        Assert.Equal([(20001, 1)], Heroes());
        // The drag flag is down again once the hero has been dropped.
        Assert.False(_editor.Editor.drageEdit);

        // Next to the first hero: refused, and its model goes.
        _editor.Drag(HeroButton(2), _editor.CellOnScreen(30002));
        // 30002 is (3, 2), a diagonal neighbour of the hero on (2, 1), so the drop is refused.
        Assert.Equal([(20001, 1)], Heroes());
        Assert.Equal(1, DrageController.roothero!.Transform.ChildCount);

        // (4, 1) is two cells from (2, 1), just far enough for the rule.
        _editor.Drag(HeroButton(2), _editor.CellOnScreen(40001));
        Assert.Equal([(20001, 1), (40001, 2)], Heroes());

        // A placed hero dropped on the other swaps the two, models included.
        _editor.Drag(_editor.CellOnScreen(40001), _editor.CellOnScreen(20001));
        // Sorted by type because only who stands where matters here, not the order the swap leaves
        // in the list.
        Assert.Equal([(40001, 1), (20001, 2)], Heroes().OrderBy(h => h.Type).ToList());
        Vector3 firstModel = DrageController.roothero.Transform.Children
            .Single(t => t.Node.Name == "hero1").Position;
        Assert.Equal(CellTools.GetCellPos(40001), firstModel);

        // Next to the other hero: it goes back where it was.
        _editor.Drag(_editor.CellOnScreen(40001), _editor.CellOnScreen(30001));
        // 30001 is free but touches hero 2 on 20001, so hero 1 keeps its cell; unlike a refused
        // new hero, a placed one is not removed.
        Assert.Contains((40001, 1), Heroes());

        // Off the board: gone.
        _editor.Drag(_editor.CellOnScreen(40001), new Vector2(640, 655));
        // Hero 2 stays, so only the dragged one was taken out, from the list and from the board.
        Assert.Equal([(20001, 2)], Heroes());
        Assert.Equal(1, DrageController.roothero.Transform.ChildCount);
    }

    [Fact]
    public void The_hero_count_field_takes_integers_only_and_heroes_are_saved()
    {
        Vector2 count = EditorDriver.CentreOf(UIController.GetChild(DrageController.rootwnd, "heronum/input")!);
        _editor.Enter(count, "3");
        Assert.Equal(3, Level.heroNum);
        _editor.Enter(count, "abc");
        // Text that is not a whole number leaves the last good value, 3, in the level instead of
        // setting it to 0.
        Assert.Equal(3, Level.heroNum);

        _editor.Drag(HeroButton(4), _editor.CellOnScreen(10001));
        // Built by hand without the editor; equal texts show that the typed count and the dragged
        // hero are all that changed in the saved level.
        var expected = new LevelData(10, 10, null) { heroNum = 3 };
        expected.recommendHeroes.Add(new RecommendHero(10001, 4));
        Assert.Equal(SaveTool.GetLevelText(expected), SaveTool.GetLevelText(Level));
    }
}
