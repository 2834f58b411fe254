/*
 * Checks that a launch recovers the player's profile when settings.json, the profile text inside
 * it or a single member of that text is bad. The constructor saves a known session, a test spoils
 * one of those three layers, and game.Open with AppData.Instance loads the result. Whole-file and
 * whole-text damage must bring back the last good copy, while a bad member costs at most that
 * member. Log lines are compared closely, so rewording a message in the loader breaks these tests.
 */
using System.Text.RegularExpressions;

namespace Game.Tests.Storage;

/// <summary>A damaged settings file or profile text never costs the player the progress of the last good copy.</summary>
public sealed class ProfileRecoveryTests : IDisposable
{
    /// <summary>
    /// Level, diamonds, next play mode and nickname, in the order in which
    /// StoredGame.ProfileProgress returns them.
    /// </summary>
    private static readonly (int, float, int, string?) Saved = (12, 350f, 1, "Kim");

    private readonly StoredGame game = new();

    public ProfileRecoveryTests() => game.PlayAndSave();

    /// <summary>Ways settings.json is found at the next launch.</summary>
    private static readonly Dictionary<string, Action<string>> SettingsDamage = new()
    {
        ["empty"] = p => File.WriteAllText(p, ""),
        ["cut short"] = p => File.WriteAllText(p, File.ReadAllText(p)[..40]),
        ["garbled"] = p => File.WriteAllText(p, File.ReadAllText(p).Replace("\"", "'", StringComparison.Ordinal)),
        ["null"] = p => File.WriteAllText(p, "null"),
        ["an array"] = p => File.WriteAllText(p, "[\"AppData\"]"),
        ["over 1 MiB"] = p => File.WriteAllText(p, "{\"pad\":\"" + new string('x', 1 << 20) + "\"}"),
        ["a directory"] = p =>
        {
            // Clears the name so that a directory can take it.
            File.Delete(p);
            Directory.CreateDirectory(p);
        },
        ["deleted"] = File.Delete,
    };

    /// <summary>
    /// The names alone are the test data and the test looks up the action by name, so a new
    /// dictionary entry becomes a new case.
    /// </summary>
    public static TheoryData<string> SettingsDamageCases => [.. SettingsDamage.Keys];

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The oversized case wraps 1,048,576 letters in valid JSON, so it is the size and not the
    /// syntax that must be turned down.
    /// </summary>
    [Theory]
    [MemberData(nameof(SettingsDamageCases))]
    public void A_damaged_settings_file_gives_back_the_saved_profile_with_one_line(string damage)
    {
        SettingsDamage[damage](game.SettingsPath);

        using var host = game.Open();
        Assert.Equal(Saved, StoredGame.ProfileProgress());

        var line = Assert.Single(game.Complaints());
        Assert.StartsWith("error Settings file " + game.SettingsPath, line, StringComparison.Ordinal);
        Assert.EndsWith("restored from the last good copy", line, StringComparison.Ordinal);
        // A deleted file leaves nothing to keep aside.
        if (damage != "deleted")
        {
            Assert.Single(game.Aside("settings.json.corrupt-*"));
        }
    }

    [Fact]
    public void Settings_without_the_profile_while_the_copy_has_it_are_a_loss_restored_from_the_copy()
    {
        // An empty object is valid JSON, so the file itself is not damaged. The loss shows only
        // because the copy still holds a profile.
        File.WriteAllText(game.SettingsPath, "{}");

        using var host = game.Open();
        Assert.Equal(Saved, StoredGame.ProfileProgress());
        Assert.Equal(["error AppData: the stored profile is missing; restored from the last good copy"], game.Complaints());

        // Saved again, the restored progress is what the next launch finds.
        AppData.Instance.SaveData();
        // Ends the session before the next one opens the same folder. The using statement disposes
        // the host again at the end of the test, so Dispose has to bear a second call.
        host.Dispose();
        using var next = game.Open();
        Assert.Equal(Saved, StoredGame.ProfileProgress());
        Assert.Empty(game.Complaints());
    }

    /// <summary>
    /// The settings file stays valid here and just the profile text inside it is bad. For the
    /// cut-off text the reason is left empty, which accepts any wording after the opening bracket.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "the text is not a JSON object")]
    [InlineData("null", "the text is null")]
    [InlineData("{\"level\":12,", "")]
    public void An_unreadable_profile_text_is_kept_aside_and_the_copy_used(string text, string problem)
    {
        game.EditStoredProfile(_ => text);

        using var host = game.Open();
        Assert.Equal(Saved, StoredGame.ProfileProgress());
        var line = Assert.Single(game.Complaints());
        Assert.StartsWith("error AppData: stored profile cannot be read (" + problem, line, StringComparison.Ordinal);
        Assert.EndsWith("restored from the last good copy", line, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(Assert.Single(game.Aside("AppData.unreadable-*.json"))));
    }

    /// <summary>One stored member made bad; what the field becomes; the line that must say so.</summary>
    public static TheoryData<string, string, Func<AppData, object>, object, string> BadMembers => new()
    {
        { "level", "4.5", p => p.level, 0, "AppData: level holds 4.5, which cannot be read; it takes its default 0" },
        { "level", "\"4\"", p => p.level, 0, "AppData: level holds \"4\", which cannot be read; it takes its default 0" },
        { "level", "99999999999", p => p.level, 0, "AppData: level holds 99999999999, which cannot be read; it takes its default 0" },
        { "level", "-3", p => p.level, 0, "AppData: level was -3; mended to 0" },
        { "level", "2000000", p => p.level, 1_000_000, "AppData: level was 2000000; mended to 1000000" },
        { "askRightCount", "-1", p => p.askRightCount, 0, "AppData: askRightCount was -1; mended to 0" },
        { "BoxKeyNum", "2147483647", p => p.BoxKeyNum, 1_000_000, "AppData: BoxKeyNum was 2147483647; mended to 1000000" },
        { "pressGameLevel", "true", p => p.pressGameLevel, 1, "AppData: pressGameLevel holds true, which cannot be read; it takes its default 1" },
        { "buildAwardGainNum", "-7", p => p.buildAwardGainNum, -1, "AppData: buildAwardGainNum was -7; mended to -1" },
        { "nextPlayMode", "5", p => p.nextPlayMode, 0, "AppData: nextPlayMode was 5; mended to 0" },
        { "nextPlayMode", "-1", p => p.nextPlayMode, 0, "AppData: nextPlayMode was -1; mended to 0" },
        { "diamond", "-50", p => p.diamond, 0f, "AppData: diamond was -50; mended to 0" },
        { "diamond", "5e12", p => p.diamond, 1e9f, "AppData: diamond was 5E+12; mended to 1E+09" },
        { "volume", "\"NaN\"", p => p.volume, 1f, "AppData: volume was NaN; mended to 1" },
        { "isMusicOn", "\"yes\"", p => p.isMusicOn, true, "AppData: isMusicOn holds \"yes\", which cannot be read; it takes its default true" },
        { "nickName", "42", p => p.nickName!, "", "AppData: nickName holds 42, which cannot be read; it takes its default null" },
        { "allModeCount", "[5,\"x\",1]", p => string.Join(",", p.allModeCount), "5,0,1", "AppData: allModeCount held values that cannot be read ([5,\"x\",1]); those took 0" },
        { "allModeCount", "[5,-6,1]", p => string.Join(",", p.allModeCount), "5,0,1", "AppData: allModeCount[1] was -6; mended to 0" },
    };

    /// <summary>
    /// Two outcomes are told apart. A value of the wrong type cannot be read and takes the field's
    /// default, as "4" does for level. A readable number out of range is mended, usually to the
    /// nearest bound: -3 becomes 0 and 2000000 becomes 1000000. A nextPlayMode of 5 goes to 0
    /// instead of the highest mode.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadMembers))]
    public void One_bad_member_takes_its_default_or_is_mended_and_every_other_field_is_kept(string member, string stored, Func<AppData, object> field, object expected, string line)
    {
        game.EditStoredProfile(text => ReplaceMember(text, member, stored));

        using var host = game.Open();
        var profile = AppData.Instance;

        // A nickname that cannot be read becomes null, which the table writes as an empty string,
        // so null is mapped to that before comparing.
        Assert.Equal(expected, member == "nickName" ? profile.nickName ?? "" : field(profile));
        Assert.Equal(line, Assert.Single(host.Log.Warnings));
        Assert.Empty(host.Log.Errors);
        var (level, diamond, mode, name) = StoredGame.ProfileProgress();
        // The cast runs only for the row's own member. Unboxing another row's value, such as a
        // float, as an int would throw.
        Assert.Equal(member == "level" ? (int)expected : 12, level);
        Assert.Equal(member == "diamond" ? (float)expected : 350f, diamond);
        Assert.Equal(member == "nextPlayMode" ? (int)expected : 1, mode);
        Assert.Equal(member == "nickName" ? null : "Kim", name);
    }

    /// <summary>
    /// These values have no nearest bound to go to: 1e39, for one, is beyond the float maximum of
    /// about 3.4e38. By contrast 5e12 is finite and is cut to 1e9 without asking the copy.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("1e39")]
    [InlineData("\"lots\"")]
    public void Diamonds_that_cannot_be_counted_come_from_the_last_good_copy(string stored)
    {
        game.EditStoredProfile(text => ReplaceMember(text, "diamond", stored));

        using var host = game.Open();
        Assert.Equal(Saved, StoredGame.ProfileProgress());
        Assert.Equal("AppData: diamond could not be read; the last good copy's 350 taken", Assert.Single(host.Log.Warnings));
    }

    [Fact]
    public void Diamonds_that_cannot_be_counted_and_have_no_good_copy_are_zero()
    {
        // Without the copy there is no older amount to take, so zero remains.
        File.Delete(game.SettingsPath + ".bak");
        game.EditStoredProfile(text => ReplaceMember(text, "diamond", "\"NaN\""));

        using var host = game.Open();
        Assert.Equal(0f, AppData.Instance.diamond);
        // The level shows that the loss stays limited to the diamonds.
        Assert.Equal(12, AppData.Instance.level);
    }

    [Fact]
    public void A_profile_written_by_the_game_loads_unchanged_and_is_stored_in_the_same_form()
    {
        string stored;
        // The first session is closed before the second opens. It supplies the text as stored,
        // before this test has touched AppData.Instance.
        using (var first = game.Open())
        {
            stored = first.World.Settings.GetString(AppData.StoredKey);
        }

        using var host = game.Open();
        // Equal text means that loading and writing again neither drops, adds nor reorders a
        // member.
        Assert.Equal(stored, AppData.Instance.ToJson());
        Assert.Empty(host.Log.Warnings);
    }

    /// <summary>
    /// Swaps the value of one member in the raw text, so that values no serializer would write can
    /// be stored. The quotes around the name keep level from matching inside pressGameLevel. A $ in
    /// the new value would be taken as a group reference by Regex.Replace.
    /// </summary>
    private static string ReplaceMember(string text, string member, string value)
    {
        // The array form is tried first, since the last alternative stops at a comma and would
        // take just [5 from [5,0,1].
        var pattern = new Regex("\"" + member + "\":(\\[[^\\]]*\\]|\"[^\"]*\"|[^,}]*)");
        // Without this check a renamed member would leave the text unedited and the test would
        // examine a healthy profile.
        Assert.Matches(pattern, text);
        return pattern.Replace(text, "\"" + member + "\":" + value, 1);
    }
}
