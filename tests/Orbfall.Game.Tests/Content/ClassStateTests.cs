using System.Collections;
using System.Reflection;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Content;

/// <summary>The reset every new world starts from, checked against every class-level field of the game, found by reflection.</summary>
public sealed class ClassStateTests
{
    /// <summary>The game's class-level fields that can change: not constants, not read-only tables, not the engine's (its state is the world's).</summary>
    static IEnumerable<FieldInfo> MutableFields() => typeof(ClassState).Assembly.GetTypes()
        .Where(t => t.Namespace is { } ns && ns.StartsWith("Orbfall.", StringComparison.Ordinal) && ns != "Orbfall.Platform" && !t.ContainsGenericParameters)
        // The compiler's own classes hold caches of lambdas, made again when missing.
        .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly);

    /// <summary>A value of the field's type other than <paramref name="now"/>, or null when none can be made here.</summary>
    static object? Other(Type type, object? now) => now switch
    {
        bool b => !b,
        int i => i + 7,
        long l => l + 7,
        float f => f + 7f,
        double d => d + 7d,
        byte b => (byte)(b + 7),
        string s => s + "-dirty",
        Enum e => Enum.GetValues(type).Cast<object>().FirstOrDefault(v => !v.Equals(e)),
        null when type == typeof(string) => "dirty",
        null when type.IsArray => Array.CreateInstance(type.GetElementType()!, 1),
        null when !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null => Activator.CreateInstance(type),
        not null when !type.IsValueType => null,
        _ => null,
    };

    /// <summary>What a reset must bring back: the value itself, or for a reference its presence, type and size.</summary>
    static object? Shape(object? value) => value switch
    {
        null => null,
        string or ValueType => value,
        ICollection c => (value.GetType(), c.Count),
        _ => value.GetType(),
    };

    [Fact]
    public void The_reset_brings_back_every_class_level_field_of_the_game()
    {
        using var host = new HeadlessHost(GameWorld.Game);
        var fields = MutableFields().ToList();
        ClassState.ResetAll();
        var fresh = fields.ToDictionary(f => f, f => Shape(f.GetValue(null)));

        var dirtied = new List<FieldInfo>();
        foreach (var f in fields)
        {
            object? other;
            try
            {
                other = Other(f.FieldType, f.GetValue(null));
            }
            catch (Exception e) when (e is TargetInvocationException or MissingMethodException or InvalidOperationException)
            {
                continue;
            }
            if (Equals(Shape(other), fresh[f])) continue;
            f.SetValue(null, other);
            dirtied.Add(f);
        }
        ClassState.ResetAll();

        Assert.True(dirtied.Count > fields.Count * 3 / 4, $"only {dirtied.Count} of {fields.Count} fields could be changed: "
            + string.Join(", ", fields.Except(dirtied).Select(f => $"{f.DeclaringType!.Name}.{f.Name}")));
        var kept = dirtied.Where(f => !Equals(Shape(f.GetValue(null)), fresh[f])).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
        Assert.True(kept.Count == 0, "not reset: " + string.Join(", ", kept));
    }
}
