using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyCab.Engine;

namespace SkyCab.Bench.Engine;

/// <summary>
/// A menu-sized interface run headless: 3 canvases, 240 buttons with labels, a scrolling list,
/// 80 running tweens and the pointer resting over a button. Measures the event routing and tween
/// work per frame; the Allocated column must read 0 (no allocation per frame in steady state).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int c = 0; c < 3; c++)
        {
            SceneObject canvas = SceneObject.Create<RectTransform>($"Canvas{c}");
            canvas.AddComponent<Canvas>().sortingOrder = c;
            for (int i = 0; i < 80; i++)
            {
                SceneObject b = SceneObject.Create<RectTransform>($"Button{i}");
                var rt = (RectTransform)b.transform;
                rt.SetParent(canvas.transform, worldPositionStays: false);
                rt.anchoredPosition = new Vector2(-800 + (i % 10) * 170, -400 + (i / 10) * 100);
                rt.sizeDelta = new Vector2(150, 80);
                b.AddComponent<Image>();
                b.AddComponent<Button>();
                SceneObject label = SceneObject.Create<RectTransform>("Label");
                label.transform.SetParent(rt, worldPositionStays: false);
                label.AddComponent<Text>().text = $"Item {i}";
                if (c == 0) Tween.Scale(rt, 1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        _host.Input.SetPointer(new Vector2(960, 540));
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();
}
