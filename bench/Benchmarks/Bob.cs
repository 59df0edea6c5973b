using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats.Benchmarks;

/// <summary>A small per-frame job: a bob up and down, and a coroutine that waits and counts.</summary>
public sealed class Bob : Component
{
    public float Phase;
    public int Ticks;
    float _time;

    protected override void Update()
    {
        _time += Time.deltaTime;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, p.Y, p.Z) + new Vector3(0, MathF.Sin(_time * 2 + Phase) * 0.0001f, 0);
    }

    public void StartTicking(float every) => StartCoroutine(Tick(every));

    IEnumerator<Wait> Tick(float every)
    {
        while (true)
        {
            yield return Wait.Seconds(every);
            Ticks++;
        }
    }
}
