/*
 * Drives the menu's profile form through a MenuWorld and checks what reaches the store and the
 * menu's labels. Most tests fill the fields, either by setting Text or by sending keys through
 * Type, then save with button "30" or Enter and read the stored values back. Gender and age share
 * one stored string, joined by Gap, so reopening the form has to split it again. The last test
 * calls MainMenuManager.AgeText directly and needs no menu.
 */
using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Menu;

public sealed class ProfileTests
{
    /// <summary>
    /// The exact run of spaces between gender and age in the usergender value. The comparisons are
    /// exact, so one space more or less would fail.
    /// </summary>
    private const string Gap = "            ";

    /// <summary>
    /// Nothing is typed before the save, so every stored value here is a fallback or comes from the
    /// form's starting state.
    /// </summary>
    [Fact]
    public void Saving_the_form_empty_serves_as_Rook_Halden_aged_26()
    {
        var world = new MenuWorld();
        world.Press("30");

        Assert.Equal("Rook Halden", world.Store.GetString(StoredKeys.username));
        Assert.Equal("Male" + Gap + "26", world.Store.GetString(StoredKeys.usergender));
        Assert.Equal(1, world.Int(StoredKeys.profile));
        // Setting the values is not enough: the save must also have been committed by the time the
        // press returns.
        Assert.False(world.Store.HasUnsavedChanges);
        var menu = world.Menu;
        Assert.Equal("Cap. Rook Halden", menu.ShowName!.Text);
        Assert.Equal("Male" + Gap + "26", menu.ShowGenderAndAge!.Text);
        // The expected id is read from the store instead of being written out here, so the test
        // checks only that label and store agree.
        Assert.Equal(world.Int(StoredKeys.userid).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.ShowID!.Text);
        Assert.True(MenuWorld.Open(menu.MainMenuPanel));
        Assert.True(MenuWorld.Open(menu.EnvironmentObjects));
        Assert.False(MenuWorld.Open(menu.ProfilePanel));
    }

    [Fact]
    public void The_form_opens_ready_for_typing_and_enter_walks_through_it_to_save()
    {
        var world = new MenuWorld();
        var menu = world.Menu;
        // Focus is checked without any click: the form has to take it by itself within two frames.
        world.Tick(2);
        Assert.True(menu.NameInputField!.IsFocused);

        // Space is a letter of the name here, never a press of a button.
        Type(world, "Ann Lee");
        Assert.Equal("Ann Lee", menu.NameInputField.Text);
        Assert.True(MenuWorld.Open(menu.ProfilePanel));
        world.Key(Engine.Input.KeyCode.Enter);
        Assert.True(menu.AgeInputField!.IsFocused);

        Type(world, "31");
        world.Key(Engine.Input.KeyCode.Enter);
        // Enter in the age field saves as button "30" does; one more frame runs before the result
        // is read.
        world.Tick();
        Assert.Equal("Ann Lee", world.Store.GetString(StoredKeys.username));
        Assert.Equal("Male" + Gap + "31", world.Store.GetString(StoredKeys.usergender));
        Assert.False(MenuWorld.Open(menu.ProfilePanel));
    }

    // Typed characters arrive with their key, as the keyboard sends them.
    private static void Type(MenuWorld world, string text)
    {
        var input = world.Runtime.Services.Input;
        foreach (var c in text)
        {
            // The character is reported before the tick, so text and key land in the same frame.
            // Space also needs its key tapped, because that key is what could press a button while
            // the name is being typed.
            input.ReportText(c);
            if (c == ' ')
                input.Tap(Engine.Input.KeyCode.Space);
            world.Tick();
        }
    }

    /// <summary>
    /// Gender values 0, 1 and 2 store Male, Female and Other. A name of two spaces counts as empty
    /// and becomes Rook Halden; the ages "0" and "000" both become 26, so the number decides and
    /// not the length of the text.
    /// </summary>
    [Theory]
    [InlineData("Ana", "31", 1, "Ana", "Female" + Gap + "31")]
    [InlineData("  ", "0", 2, "Rook Halden", "Other" + Gap + "26")]
    [InlineData("Zoë Ōkubo-Dlamini", "000", 0, "Zoë Ōkubo-Dlamini", "Male" + Gap + "26")]
    public void The_form_stores_what_was_typed_with_sane_fallbacks(string name, string age, int gender, string storedName, string storedGender)
    {
        var world = new MenuWorld();
        var menu = world.Menu;
        menu.NameInputField!.Text = name;
        menu.AgeInputField!.Text = age;
        menu.GenderDropdown!.Value = gender;
        world.Press("30");

        Assert.Equal(storedName, world.Store.GetString(StoredKeys.username));
        Assert.Equal(storedGender, world.Store.GetString(StoredKeys.usergender));
        Assert.Equal("Cap. " + storedName, menu.ShowName!.Text);
    }

    [Fact]
    public void The_fields_keep_to_their_limits_and_the_age_takes_digits_only()
    {
        var world = new MenuWorld();
        var name = world.Menu.NameInputField!;
        var age = world.Menu.AgeInputField!;
        name.TypeText(new string('x', 30));
        // Dropping the minus, the letter and the point leaves 1234, and the limit of three digits
        // cuts that to 123.
        age.TypeText("-1a2.34");

        Assert.Equal(24, name.Length);
        Assert.Equal("123", age.Text);

        // Whatever one letter is made of (an emoji, accents) counts once.
        name.Text = "";
        // This emoji is one visible symbol built from 7 UTF-16 units, so 30 of them make 210
        // chars. A Length of 24 shows that the limit counts whole symbols and does not split one.
        name.TypeText(string.Concat(Enumerable.Repeat("👩🏽‍🚒", 30)));
        Assert.Equal(24, name.Length);
    }

    [Fact]
    public void Long_or_unusual_names_stay_on_the_card_and_are_never_read_as_markup()
    {
        var world = new MenuWorld();
        var menu = world.Menu;
        // As long as the field allows, and markup that must stay text.
        menu.NameInputField!.Text = "<b>" + new string('W', 21);
        world.Press("30");
        world.Tick();

        var card = menu.ShowName!;
        Assert.Equal("Cap. <b>" + new string('W', 21), card.PlainText);
        Assert.Equal(1, card.LineCount);
        var box = card.ScreenRect;
        // Each drawn span must lie within the card from left to right, with half a unit of slack
        // at either edge.
        Assert.All(card.Spans, s => Assert.True(s.Bounds.X >= box.X - 0.5f && s.Bounds.X + s.Bounds.Width <= box.X + box.Width + 0.5f,
            $"span {s.Text} at {s.Bounds} leaves {box}"));
    }

    [Fact]
    public void Reopening_the_form_shows_what_is_stored_so_closing_it_again_keeps_the_name()
    {
        var world = new MenuWorld();
        world.Menu.NameInputField!.Text = "Ana";
        world.Menu.AgeInputField!.Text = "31";
        world.Menu.GenderDropdown!.Value = 1;
        world.Press("30");

        // The scene is built again over the same store, so the form can show the old values only
        // by reading them back. The menu is fetched after the load for that reason.
        world.Runtime.LoadSceneNow(1);
        world.Tick();
        world.Press("31");
        var menu = world.Menu;
        Assert.True(MenuWorld.Open(menu.ProfilePanel));
        Assert.False(MenuWorld.Open(menu.MainMenuPanel));
        Assert.Equal(("Ana", "31", "Female"), (menu.NameInputField!.Text, menu.AgeInputField!.Text, menu.GenderDropdown!.CaptionText));

        // The form opens typing into the name: the first Esc leaves the field, the second the form.
        world.Key(Ironyard.Engine.Input.KeyCode.Escape);
        Assert.True(MenuWorld.Open(menu.ProfilePanel));
        world.Key(Ironyard.Engine.Input.KeyCode.Escape);
        Assert.Equal("Ana", world.Store.GetString(StoredKeys.username));
        Assert.Equal("Female" + Gap + "31", world.Store.GetString(StoredKeys.usergender));
        Assert.True(MenuWorld.Open(menu.MainMenuPanel));
    }

    /// <summary>
    /// No digits or a zero gives 26. A minus sign is dropped and its digit kept, so "-5" becomes 5,
    /// and 120 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("", "26")]
    [InlineData("0", "26")]
    [InlineData("7", "7")]
    [InlineData("120", "120")]
    [InlineData("-5", "5")]
    public void Ages_are_stored_as_their_digits(string typed, string stored) =>
        Assert.Equal(stored, MainMenuManager.AgeText(typed));
}
