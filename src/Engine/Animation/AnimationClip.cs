namespace SkyCab.Engine;

/// <summary>What an animation curve drives on the object at its path.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    AnchoredX, AnchoredY,
    ColorR, ColorG, ColorB, ColorA,
    CanvasGroupAlpha,
    /// <summary>A value handed to the track's setter (a material colour channel, a light's intensity).</summary>
    Custom,
}

/// <summary>One curve of a clip: the object at <see cref="path"/> (relative to the animator, "" for itself) and what it drives.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, AnimationCurve curve, Action<Transform, float>? setter = null)
    {
        this.path = path ?? "";
        this.property = property;
        this.curve = curve;
        this.setter = setter;
    }

    public string path { get; }
    public AnimatedProperty property { get; }
    public AnimationCurve curve { get; }
    public Action<Transform, float>? setter { get; }
}

/// <summary>A named set of curves over <see cref="length"/> seconds; looping clips wrap, others hold their last frame.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = float.IsFinite(length) && length > 0f ? length : 0f;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public List<AnimationTrack> tracks { get; } = new();

    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        tracks.Add(new AnimationTrack(path, property, curve));
        return this;
    }

    /// <summary>A curve that drives anything through a setter, given the object at <paramref name="path"/>.</summary>
    public AnimationClip SetCurve(string path, AnimationCurve curve, Action<Transform, float> setter)
    {
        tracks.Add(new AnimationTrack(path, AnimatedProperty.Custom, curve, setter));
        return this;
    }
}
