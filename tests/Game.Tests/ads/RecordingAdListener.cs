using System.Globalization;
using System.Reflection;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>
/// A listener that writes down every report it hears, in order, as "Name" or "Name(arg,...)": an error by its
/// code, a placement as its name and amount. It answers the whole of <see cref="IAdListener"/> without a list of
/// its own, so a report added to the interface is written down too.
/// </summary>
public class RecordingAdListener : DispatchProxy
{
    List<string> _into = null!;

    public static IAdListener Into(List<string> reports)
    {
        var listener = Create<IAdListener, RecordingAdListener>();
        ((RecordingAdListener)(object)listener)._into = reports;
        return listener;
    }

    /// <summary>The name of a written-down report, without its arguments.</summary>
    public static string NameOf(string report) => report.Split('(')[0];

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var name = targetMethod!.Name;
        _into.Add(args is { Length: > 0 } ? $"{name}({string.Join(",", args.Select(Text))})" : name);
        return null;
    }

    static string Text(object? arg) => arg switch
    {
        AdError e => e.Code.ToString(CultureInfo.InvariantCulture),
        AdPlacement p => p.RewardName + "," + p.RewardAmount.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(arg, CultureInfo.InvariantCulture) ?? "null",
    };
}
