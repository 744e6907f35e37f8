/*
 * Checks by reflection that the mission classes keep their names, base types and default values.
 * Table feeds one theory run per mission class, and that run compares the type, a fresh instance
 * and its members with the row's literals. The other tests cover the warning thresholds and the
 * field names and defaults that the table has no column for. No engine or scene is started, so the
 * instances are plain objects with constructor defaults.
 */
using System.Reflection;
using Marrowgate.Game.Missions;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Tests.Missions;

public sealed class MissionTableTests
{
    /// <summary>
    /// The own-object names are written out because they can't be built from the number: 9 gives
    /// "Mission9", 10 gives "Mission010" and 16 gives "Mision16". The field lookup is case and
    /// letter exact, so tidying a spelling here breaks the test unless the mission class changes
    /// with it.
    /// </summary>
    public static TheoryData<Type, Type, int, string, string> Table => new()
    {
        { typeof(Mission01), typeof(CountdownClockMission), 1, "Mission1", "Sign1" },
        { typeof(Mission02), typeof(CountdownToTargetMission), 2, "Mission2", "Sign2" },
        { typeof(Mission03), typeof(DashMission), 3, "Mission3", "Sign3" },
        { typeof(Mission04), typeof(UntimedMission), 4, "Mission4", "Sign4" },
        { typeof(Mission05), typeof(CountdownClockMission), 5, "Mission5", "Sign5" },
        { typeof(Mission06), typeof(CountdownClockMission), 6, "Mission6", "Sign6" },
        { typeof(Mission07), typeof(CountdownClockMission), 7, "Mission7", "Sign7" },
        { typeof(Mission08), typeof(CountdownClockMission), 8, "Mission8", "Sign8" },
        { typeof(Mission09), typeof(UntimedMission), 9, "Mission9", "Sign9" },
        { typeof(Mission10), typeof(UntimedMission), 10, "Mission010", "Sign10" },
        { typeof(Mission11), typeof(CountdownToTargetMission), 11, "Mission011", "Sign11" },
        { typeof(Mission12), typeof(CountdownToTargetMission), 12, "Mission012", "Sign12" },
        { typeof(Mission13), typeof(DashMission), 13, "Mission013", "Sign13" },
        { typeof(Mission14), typeof(UntimedMission), 14, "Mission014", "Sign14" },
        { typeof(Mission15), typeof(UntimedMission), 15, "Mission015", "Sign15" },
        { typeof(Mission16), typeof(UntimedMission), 16, "Mision16", "Sign16" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_mission_class_sits_on_its_template_with_its_own_names(Type mission, Type template, int number, string own, string sign)
    {
        // BaseType is the direct parent, so a class inserted between a mission and its template
        // fails here even though inheritance still holds.
        Assert.Equal(template, mission.BaseType);
        var instance = (CheckpointMission)Activator.CreateInstance(mission)!;
        Assert.Equal(number, instance.Number);
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), instance.Level);
        // Ties the save key to the mission number, so 1 must give "mis1", the key under which the
        // played-through tests read the stored result.
        Assert.Equal("mis" + number, Marrowgate.Game.Progress.Save.MissionKey(number));
        Assert.Equal(typeof(SceneObject), mission.GetField(own, BindingFlags.Public | BindingFlags.Instance)?.FieldType);
        Assert.Equal(typeof(SceneObject), mission.GetField(sign, BindingFlags.Public | BindingFlags.Instance)?.FieldType);
        // Type.EmptyTypes selects the overload without parameters, and the DeclaringType check
        // below rejects one inherited from a template.
        var reward = mission.GetMethod("GetReward" + number, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        Assert.NotNull(reward);
        Assert.Equal(mission, reward!.DeclaringType);
        // No other mission's reward operation on this class.
        Assert.Single(mission.GetMethods(), m => m.Name.StartsWith("GetReward", StringComparison.Ordinal) && m.GetParameters().Length == 0);

        // GetField without flags searches public members including inherited instance fields, so
        // these may be declared on a template or further up.
        foreach (var common in new[] { "Arrow", "InfoPanel", "RewardPanel", "CheckpointController", "Player", "AudioEffect" })
            Assert.Equal(typeof(SceneObject), mission.GetField(common)?.FieldType);
        Assert.Equal(typeof(int), mission.GetField("money")?.FieldType);
        Assert.Equal(typeof(int), mission.GetField("gem")?.FieldType);
        // Mission 4 is the one row expected to lack the counter fields; comparing booleans fails
        // both when a field is missing elsewhere and when it appears there.
        bool hasCounter = number != 4;
        Assert.Equal(hasCounter, mission.GetField("CheckpointPanel") is not null);
        Assert.Equal(hasCounter, mission.GetField("CheckpointText") is not null);
    }

    [Theory]
    [InlineData(typeof(Mission02), 120f)]
    [InlineData(typeof(Mission11), 10f)]
    [InlineData(typeof(Mission12), 10f)]
    public void Countdowns_to_target_warn_at_their_own_threshold(Type mission, float threshold) =>
        Assert.Equal(threshold, ((CountdownToTargetMission)Activator.CreateInstance(mission)!).WarningThreshold);

    [Fact]
    public void Template_fields_carry_the_game_names_and_defaults()
    {
        var clock = new Mission05();
        Assert.Equal(150f, clock.TotalTime);
        Assert.False(clock.timerIsRunning);
        foreach (var name in new[] { "i", "j", "k", "ind", "point", "text", "Timepanel", "source" })
            Assert.NotNull(typeof(Mission12).GetField(name));
        foreach (var name in new[] { "i", "ind", "Point", "slider", "anim", "Timepanel", "source" })
            Assert.NotNull(typeof(Mission13).GetField(name));
        // The name alone isn't enough here: Point must be an int, not a scene object or component.
        Assert.Equal(typeof(int), typeof(Mission13).GetField("Point")!.FieldType);
        Assert.True(new LookAtTargetController().smooth);
        Assert.Equal(6f, new LookAtTargetController().damping);
        Assert.True(new inter().bb);
    }
}
