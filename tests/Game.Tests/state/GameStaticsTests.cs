using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.State;

/// <summary>
/// Every static of the game that can change is put back by <see cref="GameStatics.Reset"/> to the value a
/// freshly loaded game assembly has, unless it is listed here as process-wide with its reason. A static that
/// someone adds later fails here until the reset covers it or the list names it.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameStaticsTests
{
    /// <summary>Statics the host sets up before a scene is built; the reset named here puts them back.</summary>
    static readonly Dictionary<string, string> s_hostOwned = new()
    {
        ["DataManager.s_store"] = nameof(DataManager),
        ["DataManager.s_fileSystem"] = nameof(DataManager),
        ["DataManager.s_mode"] = nameof(DataManager),
        ["DataManager.SaveFailed"] = nameof(DataManager),
        ["DataManager.SaveRecovered"] = nameof(DataManager),
        ["DataManager.s_only"] = nameof(DataManager),
        ["Settings.s_override"] = nameof(GameServices),
        ["Settings.s_loaded"] = nameof(GameServices),
        ["Settings.s_loadedFolder"] = nameof(GameServices),
        ["GameServices.Analytics"] = nameof(GameServices),
        ["GameServices.Ads"] = nameof(GameServices),
    };

    static readonly Dictionary<string, Action> s_hostResets = new()
    {
        [nameof(DataManager)] = DataManager.Reset,
        [nameof(GameServices)] = GameServices.Reset,
    };

    /// <summary>Statics that outlive a game on purpose, with the reason.</summary>
    static readonly Dictionary<string, string> s_processWide = new()
    {
        ["CSVtoInfo.LoadText"] = "where the tables are read from: the host (or a test) chooses it and puts it back",
        ["TableAssets.Root"] = "the folder of the shipped tables, fixed by the install",
        ["LevelColors.s_loadedFrom"] = "a cache of the shipped colour table, keyed by its folder",
        ["LevelColors.s_colors"] = "a cache of the shipped colour table, keyed by its folder",
        ["PanelAutoClose.s_closeMethods"] = "a cache per component type, the same for every game",
        ["CreateManager.s_secondTexts"] = "number texts made once from constants",
        ["Util.s_madeSuffixes"] = "suffix texts made once each from their index, the same for every game",
        ["Util.s_suffixes"] = "a constant table",
        ["Util.s_levelTexts"] = "level texts made on first use from constants",
        ["DoubleCoinPanel.GaugeScalesHours"] = "a constant table",
        ["BoardBuilder.SeatOrder"] = "a constant table",
        ["SaveStore.s_oneSuccess"] = "a constant table",
        ["TextMetrics.RasterSizes"] = "a constant table",
        ["Settings.FocusedFrameCapChoices"] = "a constant table",
        ["Settings.RestFrameCapChoices"] = "a constant table",
        ["StatisticsPanel.Rows"] = "a constant table",
        ["AdsBuilder.ParadeLevels"] = "a constant table",
        ["ImportPanelBuilder.RowNames"] = "a constant table",
        ["GameDataJson.RequiredKeys"] = "a constant table",
        ["RecordTimes.s_endText"] = "a memo of the last double-gold end read, keyed by its text, offset and zone",
        ["RecordTimes.s_endOffset"] = "a memo of the last double-gold end read, keyed by its text, offset and zone",
        ["RecordTimes.s_endZone"] = "a memo of the last double-gold end read, keyed by its text, offset and zone",
        ["RecordTimes.s_endReadable"] = "a memo of the last double-gold end read, keyed by its text, offset and zone",
        ["RecordTimes.s_endUtc"] = "a memo of the last double-gold end read, keyed by its text, offset and zone",
        ["SaveTransfer.FindDocuments"] = "where exports go: the host (or a test) chooses it and puts it back",
        ["TextMetrics.s_shared"] = "the shipped font's letter widths, read once: the same for every game",
        ["Achievement.s_singular"] = "a memo of the descriptions made singular, keyed by the table's text",
        ["OptionPanel.s_label"] = "a memo of the version label, keyed by the version",
        ["StatisticsPanel.s_markedCaptions"] = "captions made once from constants",
    };

    // A store planted as an empty shell could not be closed by the reset; a real one can.
    static readonly Dictionary<string, Action> s_planters = new()
    {
        ["DataManager.s_store"] = () => _ = DataManager.Store,
    };

    static readonly Assembly s_game = typeof(DataBox).Assembly;

    [Fact]
    public void The_reset_puts_every_changeable_static_of_the_game_back_to_its_value_at_a_program_start()
    {
        var fields = ChangeableStatics(s_game)
            .Where(f => !s_processWide.ContainsKey(NameOf(f)) && !s_hostOwned.ContainsKey(NameOf(f))).ToList();

        var missed = MissedBy(fields, GameStatics.Reset, restoreAfter: true);

        Assert.True(missed.Count == 0, "GameStatics.Reset misses:\n" + string.Join("\n", missed));
    }

    [Fact]
    public void The_hosts_own_resets_put_back_the_statics_they_set_up()
    {
        var fields = ChangeableStatics(s_game).Where(f => s_hostOwned.ContainsKey(NameOf(f))).ToList();

        var missed = MissedBy(fields, () => { foreach (var reset in s_hostResets.Values) reset(); }, restoreAfter: false);

        Assert.True(missed.Count == 0, "the host's resets miss:\n" + string.Join("\n", missed));
    }

    /// <summary>Plants a value unlike the current one in each field, runs the reset and lists the fields it left wrong.</summary>
    static List<string> MissedBy(List<FieldInfo> fields, Action reset, bool restoreAfter)
    {
        var initial = InitialValues();
        var before = fields.ToDictionary(f => f, f => f.GetValue(null));
        // A read-only list keeps its object; what it held is put back item by item.
        var heldBefore = fields.Where(f => f.IsInitOnly && f.GetValue(null) is IList { IsFixedSize: false })
            .ToDictionary(f => f, f => ((IList)f.GetValue(null)!).Cast<object?>().ToList());
        var missed = new List<string>();
        try
        {
            foreach (var f in fields)
            {
                if (s_planters.TryGetValue(NameOf(f), out var plant)) plant();
                else if (Plant(f, initial[NameOf(f)]) is string problem) missed.Add(problem);
            }
            reset();
            foreach (var f in fields)
            {
                if (missed.Any(m => m.StartsWith(NameOf(f) + " ", StringComparison.Ordinal))) continue;
                string now = Describe(f.GetValue(null)), start = initial[NameOf(f)];
                if (now != start) missed.Add($"{NameOf(f)} is {now} after the reset, {start} at a program start");
            }
        }
        finally
        {
            // The other tests of this process must not meet a planted value.
            foreach (var (f, value) in before)
            {
                if (!restoreAfter && !missed.Any(m => m.StartsWith(NameOf(f) + " ", StringComparison.Ordinal))) continue;
                if (!f.IsInitOnly) f.SetValue(null, value);
                else if (value is IList list && heldBefore.TryGetValue(f, out var held))
                {
                    list.Clear();
                    foreach (var item in held) list.Add(item);
                }
            }
        }
        return missed;
    }

    [Fact]
    public void Every_static_on_the_lists_still_exists()
    {
        var names = ChangeableStatics(s_game).Select(NameOf).ToHashSet();
        var stale = s_processWide.Keys.Concat(s_hostOwned.Keys).Where(n => !names.Contains(n)).ToList();
        Assert.True(stale.Count == 0, "listed as process-wide but gone: " + string.Join(", ", stale));
    }

    [Fact]
    public void Building_the_game_scene_resets_the_statics_first()
    {
        var focused = typeof(DigitField).GetField("s_focused", BindingFlags.Static | BindingFlags.NonPublic)!;
        focused.SetValue(null, RuntimeHelpers.GetUninitializedObject(typeof(DigitField)));
        TimeChecker.isPaused = true;
        DataBox.GameStart = true;

        using var host = GameHost.Start();

        Assert.Null(focused.GetValue(null)); // this game has no digit field
        Assert.False(TimeChecker.isPaused);
        Assert.False(DataBox.GameStart); // a fresh record runs the tutorial, so the game has not started
    }

    /// <summary>Static fields that are not constants: the writable ones, and read-only ones holding a collection.</summary>
    static IEnumerable<FieldInfo> ChangeableStatics(Assembly assembly) =>
        from t in assembly.GetTypes()
        where !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.ContainsGenericParameters
        from f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !f.IsLiteral && (!f.IsInitOnly || f.FieldType.IsArray || typeof(ICollection).IsAssignableFrom(f.FieldType))
        select f;

    /// <summary>"Type.Member", with an auto-property's backing field named after the property.</summary>
    static string NameOf(FieldInfo f)
    {
        var name = f.Name;
        if (name.StartsWith('<') && name.Contains(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>')];
        return $"{f.DeclaringType!.Name}.{name}";
    }

    /// <summary>The statics of the game assembly loaded afresh beside this one: the values a program starts with.</summary>
    static Dictionary<string, string> InitialValues()
    {
        var context = new AssemblyLoadContext("fresh game statics", isCollectible: true);
        try
        {
            var fresh = context.LoadFromAssemblyPath(s_game.Location);
            return ChangeableStatics(fresh).ToDictionary(NameOf, f => Describe(f.GetValue(null)));
        }
        finally { context.Unload(); }
    }

    /// <summary>
    /// Writes a value unlike the one a program starts with (and unlike the current one where it can), so a reset
    /// that leaves the field alone is seen whatever earlier tests left in it. A read-only field can only be kept.
    /// </summary>
    static string? Plant(FieldInfo f, string initial)
    {
        if (f.IsInitOnly)
        {
            // A read-only list can still be filled: the reset must empty it (or put back what it starts with).
            if (f.GetValue(null) is IList { IsFixedSize: false, IsReadOnly: false } list)
            {
                var element = f.FieldType.IsGenericType ? f.FieldType.GetGenericArguments()[0] : typeof(object);
                list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
                return null;
            }
            return $"{NameOf(f)} is read-only: the reset cannot put it back, so it belongs on the process-wide list";
        }
        var type = f.FieldType;
        var current = f.GetValue(null);
        object? planted = Candidates(type, current, NameOf(f)).FirstOrDefault(v => Describe(v) != initial);
        f.SetValue(null, planted);
        return null;
    }

    static IEnumerable<object?> Candidates(Type type, object? current, string name)
    {
        if (Nullable.GetUnderlyingType(type) is Type inner)
            return new object?[] { null }.Concat(Candidates(inner, current ?? Activator.CreateInstance(inner), name));
        if (type == typeof(bool)) return [!(bool)current!, (bool)current!];
        if (type == typeof(string)) return [(string?)current + "~planted", (string?)current + "~planted~again"];
        if (type.IsEnum) return Enum.GetValues(type).Cast<object?>().OrderBy(v => v!.Equals(current) ? 1 : 0);
        if (type.IsPrimitive)
            return new[] { 7, 14 }.Select(k => (object?)Convert.ChangeType(Convert.ToDouble(current, CultureInfo.InvariantCulture) + k, type, CultureInfo.InvariantCulture));
        if (type == typeof(BigInteger)) return [(BigInteger)current! + 7, (BigInteger)current! + 14];
        if (type == typeof(DateTime)) return [((DateTime)current!).AddDays(7), ((DateTime)current!).AddDays(14)];
        if (type.IsArray)
        {
            int length = ((Array?)current)?.Length ?? 0;
            return [Array.CreateInstance(type.GetElementType()!, length + 1), Array.CreateInstance(type.GetElementType()!, length + 2)];
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return [Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile()];
        }
        if (type.IsValueType) throw new InvalidOperationException($"{name}: no way to plant a {type.Name}; teach this test one");
        var concrete = type.IsAbstract || type.IsInterface
            ? s_game.GetTypes().Concat(typeof(Engine.World).Assembly.GetTypes()).FirstOrDefault(t => t.IsClass && !t.IsAbstract && type.IsAssignableFrom(t))
            : type;
        if (concrete == null) throw new InvalidOperationException($"{name}: no class to plant a {type.Name} with");
        return [null, RuntimeHelpers.GetUninitializedObject(concrete)];
    }

    /// <summary>A value as text that reads the same for both copies of the assembly.</summary>
    static string Describe(object? value, int depth = 0)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return $"\"{s}\"";
            case Delegate d: return $"delegate {d.Method.DeclaringType?.FullName}.{d.Method.Name}";
            case var _ when value.GetType().IsPrimitive || value.GetType().IsEnum || value is BigInteger or decimal:
                return $"{value.GetType().Name} {Convert.ToString(value, CultureInfo.InvariantCulture)}";
            case IEnumerable items when depth < 2:
                return $"{value.GetType().Name}[{string.Join(", ", items.Cast<object?>().Select(i => Describe(i, depth + 1)))}]";
        }
        var type = value.GetType();
        if (type.IsValueType && depth < 2)
            return $"{type.Name}({string.Join(", ", type.GetFields().Select(f => Describe(f.GetValue(value), depth + 1)))})";
        return type.FullName!;
    }
}
