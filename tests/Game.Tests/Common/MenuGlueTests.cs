/*
 * Tests two components that tidy a menu: BuildIndexGate hides a row whose scene index is not in
 * the build, and StackLayout places visible entries one below another without gaps. Both do their
 * work while frames run, so each check follows a Step.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Common;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Common;

public class MenuGlueTests
{
    /// <summary>
    /// The build holds two scenes, Menu at 0 and Yard at 1, so 1 is the last valid index.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)] // past the end of the build list
    [InlineData(-1, false)]
    public void A_menu_row_shows_only_when_its_scene_is_in_the_build(int index, bool shown)
    {
        using var game = new TestGame();
        game.Scene("Menu", w => new SceneObject(w, "Row").AddComponent<BuildIndexGate>().buildIndex = index);
        game.Scene("Yard", _ => { });
        game.Load(0);
        game.Step();
        Assert.Equal(shown, game.World.FindByPath("Row")!.ActiveSelf);
    }

    [Fact]
    public void A_stack_closes_the_gap_of_a_hidden_entry()
    {
        using var game = new TestGame();
        game.Scene("Menu", w =>
        {
            var stack = new SceneObject(w, "Entries");
            stack.AddComponent<StackLayout>().spacing = 50;
            // The y of 999 is a value the layout has to overwrite, while the x of 7 must be left
            // alone.
            foreach (var name in new[] { "A", "B", "C" })
                new SceneObject(w, name, stack).AddComponent<UiRect>().position = new Vector2(7, 999);
        });
        game.Load(0);
        // With B hidden, C takes the second place at 1 x 50 = 50; once B is back, C moves to 2 x
        // 50 = 100. The layout therefore has to follow changes made after the first frame.
        game.World.FindByPath("Entries/B")!.SetActive(false);
        game.Step();
        Assert.Equal(new Vector2(7, 0), game.World.FindByPath("Entries/A")!.Find<UiRect>()!.position);
        Assert.Equal(new Vector2(7, 50), game.World.FindByPath("Entries/C")!.Find<UiRect>()!.position);
        game.World.FindByPath("Entries/B")!.SetActive(true);
        game.Step();
        Assert.Equal(new Vector2(7, 100), game.World.FindByPath("Entries/C")!.Find<UiRect>()!.position);
    }
}
