using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One named value of a post effect. Only parameters that override take part when volumes blend: a
/// parameter that does not override keeps what lower volumes (or the default) gave.
/// </summary>
public abstract class PostEffectParameter
{
    protected PostEffectParameter(string name) => Name = name;

    /// <summary>The parameter's name, as profiles and code address it ("intensity", "colorFilter").</summary>
    public string Name { get; }
    public bool Overrides { get; set; }
    public abstract Type ValueType { get; }
    public abstract object? BoxedValue { get; }

    /// <summary>Sets the value (converted when it can be) and switches the override on; false when the type does not fit.</summary>
    public abstract bool TrySetValue(object? value);

    /// <summary>
    /// Sets the value (converted when it can be) and leaves the override switch alone, so the value counts
    /// only where the profile already overrides it; false when the type does not fit.
    /// </summary>
    public abstract bool TryWriteValue(object? value);

    internal abstract void Reset();
    internal abstract void BlendFrom(PostEffectParameter other, float weight);
    internal abstract void CopyFrom(PostEffectParameter other);
}

public abstract class PostEffectParameter<T> : PostEffectParameter
{
    protected PostEffectParameter(string name, T defaultValue) : base(name)
    {
        Default = defaultValue;
        _value = defaultValue;
    }

    T _value;

    public T Default { get; }
    public T Value { get => _value; set => _value = Constrain(value); }
    public override Type ValueType => typeof(T);
    public override object? BoxedValue => _value;

    /// <summary>Sets the value and switches the override on.</summary>
    public void Set(T value)
    {
        Value = value;
        Overrides = true;
    }

    protected virtual T Constrain(T value) => value;

    /// <summary>The blend of two values; the default takes the upper one whenever it weighs anything.</summary>
    protected virtual T Lerp(T from, T to, float weight) => weight > 0 ? to : from;

    public override bool TrySetValue(object? value)
    {
        if (value is T t) { Set(t); return true; }
        if (value is null && default(T) is null) { Set(default!); return true; }
        if (TryConvert(value, out var c)) { Set(c); return true; }
        return false;
    }

    public override bool TryWriteValue(object? value)
    {
        if (value is T t) { Value = t; return true; }
        if (value is null && default(T) is null) { Value = default!; return true; }
        if (TryConvert(value, out var c)) { Value = c; return true; }
        return false;
    }

    protected virtual bool TryConvert(object? value, out T result) { result = default!; return false; }

    internal override void Reset() { _value = Default; Overrides = false; }

    internal override void BlendFrom(PostEffectParameter other, float weight)
    {
        var o = (PostEffectParameter<T>)other;
        Value = weight >= 1 ? o._value : Lerp(_value, o._value, weight);
        Overrides = true;
    }

    internal override void CopyFrom(PostEffectParameter other)
    {
        var o = (PostEffectParameter<T>)other;
        _value = o._value;
        Overrides = o.Overrides;
    }

    public override string ToString() => $"{Name} = {_value}{(Overrides ? "" : " (not set)")}";
}

public sealed class FloatParameter(string name, float defaultValue, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    : PostEffectParameter<float>(name, defaultValue)
{
    public float Min { get; } = min;
    public float Max { get; } = max;
    protected override float Constrain(float value) => float.IsNaN(value) ? Default : Math.Clamp(value, Min, Max);
    protected override float Lerp(float from, float to, float weight) => from + (to - from) * weight;
    protected override bool TryConvert(object? value, out float result)
    {
        switch (value)
        {
            case double d: result = (float)d; return true;
            case int i: result = i; return true;
            case long l: result = l; return true;
            default: result = 0; return false;
        }
    }
}

public sealed class IntParameter(string name, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
    : PostEffectParameter<int>(name, defaultValue)
{
    protected override int Constrain(int value) => Math.Clamp(value, min, max);
    protected override int Lerp(int from, int to, float weight) => (int)MathF.Round(from + (to - from) * weight);
    protected override bool TryConvert(object? value, out int result)
    {
        switch (value)
        {
            case float f: result = (int)f; return true;
            case double d: result = (int)d; return true;
            case long l: result = (int)l; return true;
            default: result = 0; return false;
        }
    }
}

public sealed class BoolParameter(string name, bool defaultValue) : PostEffectParameter<bool>(name, defaultValue);

public sealed class ColorParameter(string name, Color defaultValue) : PostEffectParameter<Color>(name, defaultValue)
{
    protected override Color Lerp(Color from, Color to, float weight) => Color.LerpUnclamped(from, to, weight);
    protected override bool TryConvert(object? value, out Color result)
    {
        switch (value)
        {
            case Vector4 v: result = Color.FromVector4(v); return true;
            case string s when Color.TryParseHex(s, out result): return true;
            default: result = default; return false;
        }
    }
}

public sealed class Vector2Parameter(string name, Vector2 defaultValue) : PostEffectParameter<Vector2>(name, defaultValue)
{
    protected override Vector2 Lerp(Vector2 from, Vector2 to, float weight) => Vector2.Lerp(from, to, weight);
}

public sealed class Vector4Parameter(string name, Vector4 defaultValue) : PostEffectParameter<Vector4>(name, defaultValue)
{
    protected override Vector4 Lerp(Vector4 from, Vector4 to, float weight) => Vector4.Lerp(from, to, weight);
}

public sealed class TextureParameter(string name) : PostEffectParameter<Texture?>(name, null);

/// <summary>A curve over 0 .. 1; absent means the identity.</summary>
public sealed class CurveParameter(string name) : PostEffectParameter<Engine.Animation.Curve?>(name, null);

public sealed class EnumParameter<TEnum>(string name, TEnum defaultValue) : PostEffectParameter<TEnum>(name, defaultValue)
    where TEnum : struct, Enum
{
    protected override bool TryConvert(object? value, out TEnum result)
    {
        switch (value)
        {
            case string s when Enum.TryParse(s, true, out result) && Enum.IsDefined(result): return true;
            case int i when Enum.IsDefined(typeof(TEnum), i): result = (TEnum)Enum.ToObject(typeof(TEnum), i); return true;
            default: result = default; return false;
        }
    }
}
