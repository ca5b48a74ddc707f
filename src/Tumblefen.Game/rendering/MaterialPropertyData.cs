using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Rendering;

/// <summary>
/// One override record: a shader property of one material slot, named both ways, and one value. Every value field is kept,
/// but only the one of the kind <see cref="typeName"/> names counts. The kinds: 32-bit integer, float, boolean, colour,
/// 4-vector and texture.
/// </summary>
public sealed class MaterialPropertyData : IEquatable<MaterialPropertyData>
{
    internal const string UnsupportedTypeMessage = "Unified Renderer: Unsupported type detected!";

    private readonly string displayName;
    private readonly string internalName;
    private readonly string materialName;
    private string typeName;
    private readonly int materialId;

    public int intValue;
    public bool boolValue;
    public float floatValue;

    private readonly SerializableColor _colorValue = new();
    private readonly SerializableVector _vectorValue = new();
    private readonly SerializableTexture _textureValue = new();

    // The kind typeName last resolved to, so that applying every frame resolves no names.
    private string? _resolvedTypeName;
    private Type? _resolvedType;

    /// <param name="typeName">The full name of the value's kind, as authored data stores it (<see cref="UpdateValue"/> sets it too).</param>
    public MaterialPropertyData(string displayName, string internalName, string materialName, int materialId, string typeName)
    {
        this.displayName = displayName ?? string.Empty;
        this.internalName = internalName ?? string.Empty;
        this.materialName = materialName ?? string.Empty;
        this.materialId = materialId;
        this.typeName = typeName ?? string.Empty;
    }

    /// <summary>A record for one of our shader's properties on slot <paramref name="materialId"/>, holding <paramref name="value"/>, as the editor authors it.</summary>
    public static MaterialPropertyData For<T>(MaterialProperty property, string materialName, int materialId, T value)
    {
        var data = new MaterialPropertyData(property.DisplayName, property.InternalName, materialName, materialId, string.Empty);
        data.UpdateValue(value);
        return data;
    }

    public string GetDisplayName => displayName;

    /// <summary>The name the value is written under on the slot's property block.</summary>
    public string GetInternalName => internalName;

    /// <summary>Used only for equality.</summary>
    public string GetMaterialName => materialName;

    /// <summary>The material slot, and the index of the property block written.</summary>
    public int GetMaterialID => materialId;

    public string GetTypeName => typeName;

    /// <summary>The value of a colour record. Set in place, so that a flash that sets it every frame allocates nothing.</summary>
    public Color colorValue
    {
        get => _colorValue.GetColor();
        set => _colorValue.SetColor(value);
    }

    /// <summary>The value of a 4-vector record, set in place.</summary>
    public Vector4 vectorValue
    {
        get => _vectorValue.GetVector();
        set => _vectorValue.SetVector(value);
    }

    /// <summary>The texture of a texture record; none when it is missing or destroyed.</summary>
    public Texture? textureValue
    {
        get => _textureValue.GetTexture();
        set => _textureValue.SetTexture(value);
    }

    /// <summary>
    /// The kind <see cref="typeName"/> names: resolved by itself, then within the engine's core module; a name that resolves
    /// to neither fails with a <see cref="TypeLoadException"/>.
    /// </summary>
    public Type GetValueType()
    {
        if (_resolvedType is not null && ReferenceEquals(_resolvedTypeName, typeName)) return _resolvedType;
        // Each name is resolved once for every record: a course's blocks are made anew at every level.
        var type = ResolvedKinds.GetOrAdd(typeName, static name => Type.GetType(name, throwOnError: false)
                ?? Type.GetType($"{name}, {typeof(Color).Assembly.GetName().Name}", throwOnError: false))
            ?? throw new TypeLoadException($"The material property '{internalName}' holds a value of kind '{typeName}', which names no kind.");
        _resolvedTypeName = typeName;
        _resolvedType = type;
        return type;
    }

    /// <summary>
    /// Stores <paramref name="mValue"/> and names its kind (<paramref name="typeOverride"/>, else the value's own) in
    /// <see cref="typeName"/>, whatever follows. False, with an error logged, for a kind outside the six; the old value
    /// fields stay, but the record now names that kind, so applies skip it. Fails for a missing value without a kind, and for
    /// a texture kind given anything but a texture.
    /// </summary>
    public bool UpdateValue<T>(T mValue, Type? typeOverride = null)
    {
        var kind = typeOverride ?? KindOf(mValue) ?? throw new ArgumentNullException(nameof(mValue), "A missing value has no kind to be stored as.");
        typeName = kind == typeof(T) ? KindName<T>.Value : kind.FullName ?? kind.Name;
        if ((IsPlainValue<T>() || mValue is not null) && StoreByOwnKind(mValue)) return true;
        if (IsTextureKind(kind))
        {
            textureValue = mValue is null ? null : mValue as Texture ?? throw new InvalidCastException($"A {mValue.GetType().Name} is no texture.");
            return true;
        }
        GameHost.Current?.Log.Error(UnsupportedTypeMessage);
        return false;
    }

    /// <summary>Any texture, the generic kind or a concrete one such as a pixel texture.</summary>
    internal static bool IsTextureKind(Type kind) => typeof(Texture).IsAssignableFrom(kind);

    public bool Equals(MaterialPropertyData? data) =>
        data is not null && internalName == data.internalName && materialName == data.materialName && materialId == data.materialId;

    public override bool Equals(object? obj) => Equals(obj as MaterialPropertyData);

    public override int GetHashCode() => HashCode.Combine(internalName, materialName, materialId);

    /// <summary>A missing record equals only a missing record; otherwise internal name, material name and slot decide.</summary>
    public static bool operator ==(MaterialPropertyData? left, MaterialPropertyData? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(MaterialPropertyData? left, MaterialPropertyData? right) => !(left == right);

    public override string ToString() => $"{internalName} of slot {materialId} ({typeName})";

    private static readonly ConcurrentDictionary<string, Type?> ResolvedKinds = new(StringComparer.Ordinal);

    // The runtime keeps a kind's name only as long as it keeps that kind's reflection cache, which a collection may drop:
    // asking again then builds the name anew. Kept here for good, one string per kind, so that setting a value (a flash's
    // colour every frame) never allocates and the kind it names never needs resolving again.
    private static class KindName<T>
    {
        public static readonly string Value = typeof(T).FullName ?? typeof(T).Name;
    }

    // A struct that cannot be null: asked first, so that no null test boxes it where the code is not optimised.
    private static bool IsPlainValue<T>() => typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) is null;

    private static Type? KindOf<T>(T value)
    {
        if (IsPlainValue<T>()) return typeof(T);
        return value is null ? null : value.GetType();
    }

    // By the value's own kind. A value of a known struct type is read without boxing it.
    private bool StoreByOwnKind<T>(T value)
    {
        if (typeof(T) == typeof(int)) intValue = Unsafe.As<T, int>(ref value);
        else if (typeof(T) == typeof(float)) floatValue = Unsafe.As<T, float>(ref value);
        else if (typeof(T) == typeof(Color)) colorValue = Unsafe.As<T, Color>(ref value);
        else if (typeof(T) == typeof(Vector4)) vectorValue = Unsafe.As<T, Vector4>(ref value);
        else if (typeof(T) == typeof(bool)) boolValue = Unsafe.As<T, bool>(ref value);
        else if (typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) is null) return false;
        else return StoreBoxed(value);
        return true;
    }

    private bool StoreBoxed(object? value)
    {
        switch (value)
        {
            case int i:
                intValue = i;
                return true;
            case float f:
                floatValue = f;
                return true;
            case Color c:
                colorValue = c;
                return true;
            case Vector4 v:
                vectorValue = v;
                return true;
            case bool b:
                boolValue = b;
                return true;
            default:
                return false;
        }
    }
}
