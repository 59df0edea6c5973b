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
    const string Host = "set up by the host before a scene is built; its own Reset puts it back";

    static readonly Dictionary<string, string> s_processWide = new()
    {
        ["DataManager.s_store"] = "the save store of the data folder: " + Host,
        ["DataManager.s_fileSystem"] = "the file layer of the saves: " + Host,
        ["DataManager.s_mode"] = "background or inline writes: " + Host,
        ["DataManager.SaveFailed"] = "save-failure listeners: " + Host,
        ["DataManager.SaveRecovered"] = "save-recovery listeners: " + Host,
        ["Settings.s_override"] = "settings a test or the host injects: " + Host,
        ["Settings.s_loaded"] = "settings.json of the data folder, read once per folder",
        ["Settings.s_loadedFolder"] = "the folder whose settings.json is loaded",
        ["GameServices.Analytics"] = "the analytics service: " + Host,
        ["GameServices.Ads"] = "the advert network: " + Host,
        ["CSVtoInfo.LoadText"] = "where the tables are read from: " + Host,
        ["TableAssets.Root"] = "the folder of the shipped tables, fixed by the install",
        ["LevelColors.s_loadedFrom"] = "a cache of the shipped colour table, keyed by its folder",
        ["LevelColors.s_colors"] = "a cache of the shipped colour table, keyed by its folder",
        ["PanelAutoClose.s_closeMethods"] = "a cache per component type, the same for every game",
        ["CreateManager.s_secondTexts"] = "number texts made once from constants",
        ["Util.s_suffixes"] = "a constant table",
        ["Util.s_levelTexts"] = "level texts made on first use from constants",
        ["DoubleCoinPanel.GaugeScalesHours"] = "a constant table",
        ["CameraPositionController.LevelSteps"] = "a constant table",
        ["BoardBuilder.SeatOrder"] = "a constant table",
        ["SaveStore.s_oneSuccess"] = "a constant table",
    };

    static readonly Assembly s_game = typeof(DataBox).Assembly;

    [Fact]
    public void The_reset_puts_every_changeable_static_of_the_game_back_to_its_value_at_a_program_start()
    {
        var fields = ChangeableStatics(s_game).Where(f => !s_processWide.ContainsKey(NameOf(f))).ToList();
        var initial = InitialValues();
        var before = fields.ToDictionary(f => f, f => f.GetValue(null));
        var missed = new List<string>();
        try
        {
            foreach (var f in fields) Plant(f);
            GameStatics.Reset();
            foreach (var f in fields)
            {
                string now = Describe(f.GetValue(null)), start = initial[NameOf(f)];
                if (now != start) missed.Add($"{NameOf(f)} is {now} after the reset, {start} at a program start");
            }
        }
        finally
        {
            // Whatever the outcome, the other tests of this process see the statics as they were.
            foreach (var (f, value) in before) f.SetValue(null, value);
        }

        Assert.True(missed.Count == 0, "GameStatics.Reset misses:\n" + string.Join("\n", missed));
    }

    [Fact]
    public void Every_process_wide_static_on_the_list_still_exists()
    {
        var names = ChangeableStatics(s_game).Select(NameOf).ToHashSet();
        var stale = s_processWide.Keys.Where(n => !names.Contains(n)).ToList();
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

    /// <summary>Writes a value unlike the current one (a read-only field can only be kept, and must be on the list).</summary>
    static void Plant(FieldInfo f)
    {
        if (f.IsInitOnly) throw new InvalidOperationException($"{NameOf(f)} is read-only: the reset cannot put it back, so it belongs on the process-wide list");
        f.SetValue(null, Unlike(f.FieldType, f.GetValue(null), NameOf(f)));
    }

    static object? Unlike(Type type, object? current, string name)
    {
        if (type == typeof(bool)) return !(bool)current!;
        if (type == typeof(string)) return (string?)current + "~planted";
        if (type.IsEnum)
        {
            foreach (var v in Enum.GetValues(type)) if (!v.Equals(current)) return v;
            return Enum.ToObject(type, Convert.ToInt64(current, CultureInfo.InvariantCulture) + 1);
        }
        if (type.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(current, CultureInfo.InvariantCulture) + 7, type, CultureInfo.InvariantCulture);
        if (type == typeof(BigInteger)) return (BigInteger)current! + 7;
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, ((Array?)current)?.Length + 1 ?? 1);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsValueType) throw new InvalidOperationException($"{name}: no way to plant a {type.Name}; teach this test one");
        if (current != null) return null;
        var concrete = type.IsAbstract || type.IsInterface
            ? s_game.GetTypes().Concat(typeof(Engine.World).Assembly.GetTypes()).FirstOrDefault(t => t.IsClass && !t.IsAbstract && type.IsAssignableFrom(t))
            : type;
        return concrete == null
            ? throw new InvalidOperationException($"{name}: no class to plant a {type.Name} with")
            : RuntimeHelpers.GetUninitializedObject(concrete);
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
