/*
 * Compile is the centre: it chooses by field type and recurses, through Items for arrays and lists
 * and through NestedObject and CompileFields for plain objects. TreeCompiler.Finish calls
 * CompileFields once per queued component, when all slots exist and the NodeTable holds the final
 * paths. The location is extended at every step down, by a field name or an index, so an error
 * names the exact place. Failures are thrown, so a returned plan is complete.
 */
using System.Numerics;
using System.Text.Json;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Content;

/// <summary>
/// Turns the JSON value of a field into a <see cref="ValuePlan"/> for the field's type, checking the type,
/// the field's limits and every reference. Entity references resolve through the file's <see cref="NodeTable"/>
/// (none in data assets).
/// </summary>
internal sealed partial class ValueCompiler
{
    private readonly IReferenceResolver _references;
    private readonly NodeTable? _nodes;

    public ValueCompiler(IReferenceResolver references, NodeTable? nodes)
    {
        _references = references;
        _nodes = nodes;
    }

    /// <summary>
    /// Compiles an object of field values for <paramref name="type"/>. With <paramref name="checkUnset"/>, the
    /// limits of fields the object leaves out are checked against the type's default values.
    /// </summary>
    public FieldAssignment[] CompileFields(Type type, JsonElement fields, ContentLocation where, bool checkUnset)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw where.Error($"expected an object of fields, found {ContentJson.Describe(fields)}");
        var table = AuthoredFields.Of(type);
        var result = new List<FieldAssignment>();
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            var at = where.Then("." + property.Name);
            if (set.Contains(property.Name)) throw at.Error("the field is set twice");
            var field = table.Find(property.Name, at);
            var plan = Compile(property.Value, field.FieldType, at);
            // A plan without entity references can be created here with no tree, so its limits are
            // checked while compiling. One with references has no entities to look up yet and is
            // passed over.
            if (field.HasChecks && plan.IsEntityFree) Check(field, plan.Create(null, 0), at, "");
            result.Add(new FieldAssignment(field.Info, plan));
            set.Add(field.Name);
        }
        if (checkUnset)
        {
            foreach (var field in table.Checked)
            {
                // Fields in the object were dealt with above, and a field whose default cannot be
                // had is skipped. A field marked [Above(0)] whose default is 0 must therefore be
                // set, or the error ends in "(the field is not set)".
                if (set.Contains(field.Name) || !table.TryGetDefault(field, out var value)) continue;
                Check(field, value, where.Then("." + field.Name), " (the field is not set)");
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// The order of the cases matters: null is settled before the readers that would refuse it, and
    /// the broad IsPlainObject test comes last, after the engine types that are written as
    /// references.
    /// </summary>
    public ValuePlan Compile(JsonElement json, Type type, ContentLocation at)
    {
        // Has to precede the null test below: Nullable<T> is itself a value type, so null would be
        // refused there. An int? field takes null or whatever an int field takes.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return json.ValueKind == JsonValueKind.Null ? ConstantValue.Null : Compile(json, inner, at);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw at.Error($"null is not allowed: expected {Expected(type)}");
            return ConstantValue.Null;
        }
        if (TryScalar(json, type, at, out var scalar)) return new ConstantValue(scalar);
        // Elements go back through Compile, so arrays of arrays, lists or objects work to any
        // depth.
        if (type.IsArray && type.GetArrayRank() == 1) return new ArrayValue(type.GetElementType()!, Items(json, type.GetElementType()!, at));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return new ListValue(type, Items(json, type.GetGenericArguments()[0], at));
        if (type == typeof(Entity) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)) return EntityReference(json, type, at);
        if (typeof(EntityTemplate).IsAssignableFrom(type)) return TemplateReference(json, type, at);
        if (typeof(DataAsset).IsAssignableFrom(type)) return AssetReference(json, type, at);
        if (IsPlainObject(type)) return NestedObject(json, type, at);
        throw at.Error($"fields of type {type.Name} cannot be set from content");
    }

    /// <summary>
    /// A null problem means the value passes. A non-null step locates the fault inside the value
    /// and is added to the location.
    /// </summary>
    private static void Check(AuthoredField field, object? value, ContentLocation at, string suffix)
    {
        var problem = field.Check(value, out var step);
        if (problem != null) throw (step == null ? at : at.Then(step)).Error(problem + suffix);
    }

    /// <summary>
    /// Compiles the elements in order, each under its own index, so a fault in the third one is
    /// reported at "[2]". An empty array gives an empty plan array.
    /// </summary>
    private ValuePlan[] Items(JsonElement json, Type elementType, ContentLocation at)
    {
        if (json.ValueKind != JsonValueKind.Array) throw WrongType(json, "an array", at);
        var items = new ValuePlan[json.GetArrayLength()];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            items[i] = Compile(item, elementType, at.Then($"[{i}]"));
            i++;
        }
        return items;
    }

    /// <summary>
    /// Turns a path into the index of a node, and for component fields also the index of a slot.
    /// Both are settled at compile time, so a wrong path or a missing component fails here and not
    /// when a tree is built.
    /// </summary>
    private ValuePlan EntityReference(JsonElement json, Type type, ContentLocation at)
    {
        // The property count refuses extra keys: {"ref": "Door", "x": 1} is not a reference.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("ref", out var refElement) || json.EnumerateObject().Count() != 1)
            throw WrongType(json, "a reference {\"ref\": \"Path/To/Entity\"}", at);
        if (refElement.ValueKind != JsonValueKind.String) throw WrongType(refElement, "a path string", at);
        if (_nodes == null) throw at.Error("data assets cannot refer to entities");
        var path = refElement.GetString()!;
        var index = _nodes.Find(path, at);
        if (type == typeof(Entity)) return new EntityRefValue(index, EntityRefKind.Entity);
        if (type == typeof(Transform)) return new EntityRefValue(index, EntityRefKind.Transform);
        var slots = _nodes[index].Components;
        // The first slot that fits wins, so a field of a base type gets the first component
        // deriving from it. The index k stays right only while the slots keep their order.
        for (var k = 0; k < slots.Count; k++)
        {
            if (type.IsAssignableFrom(slots[k].Type)) return new EntityRefValue(index, EntityRefKind.Component, k);
        }
        throw at.Error($"entity \"{path}\" has no {type.Name} component");
    }

    private ValuePlan TemplateReference(JsonElement json, Type type, ContentLocation at)
    {
        if (json.ValueKind != JsonValueKind.String) throw WrongType(json, "a template id", at);
        // The field must be able to hold a ContentTemplate, so one declared as a different
        // subclass of EntityTemplate is refused before the id is looked up.
        if (!type.IsAssignableFrom(typeof(ContentTemplate))) throw at.Error($"fields of type {type.Name} cannot be set from content");
        return new ConstantValue(_references.ResolveTemplate(json.GetString()!, at));
    }

    /// <summary>
    /// An object defines the asset in place and a string names one by id. Either way the resolver
    /// is asked once, while compiling, and its result is kept as a constant.
    /// </summary>
    private ValuePlan AssetReference(JsonElement json, Type type, ContentLocation at)
    {
        if (json.ValueKind == JsonValueKind.Object) return new ConstantValue(_references.InlineAsset(json, type, at));
        if (json.ValueKind != JsonValueKind.String) throw WrongType(json, $"the id of a {type.Name} asset or {{ \"type\": ..., \"fields\": ... }}", at);
        return new ConstantValue(_references.ResolveAsset(json.GetString()!, type, at));
    }

    private ValuePlan NestedObject(JsonElement json, Type type, ContentLocation at)
    {
        if (json.ValueKind != JsonValueKind.Object) throw WrongType(json, $"an object of {type.Name} fields", at);
        // A nested object starts from its type's defaults, even inside a component override, and
        // nothing is merged from the template's value. The fields it leaves out are therefore
        // always checked.
        var plan = new ObjectValue(type, CompileFields(type, json, at, checkUnset: true));
        // A struct of constants is made once and kept. A class, or a struct holding a list, array
        // or reference, stays a plan and is made per build; a shared instance would let one tree's
        // changes show in another.
        return plan.IsConstantStruct ? new ConstantValue(plan.Create(null, 0)) : plan;
    }

    /// <summary>
    /// Accepts structs and classes that can be created without arguments. Types in namespaces
    /// beginning with "System" are refused, so a DateTime or Dictionary field ends in Compile's
    /// "cannot be set from content". Enums never get this far, because TryScalar takes them.
    /// </summary>
    private static bool IsPlainObject(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPrimitive || type.IsPointer || type.IsByRef) return false;
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsGenericTypeDefinition) return false;
        if (type.Namespace != null && type.Namespace.StartsWith("System", StringComparison.Ordinal)) return false;
        return type.IsValueType || EngineReflection.HasParameterlessConstructor(type);
    }

    private static SceneBuildException WrongType(JsonElement json, string expected, ContentLocation at) =>
        at.Error($"expected {expected}, found {ContentJson.Describe(json)}");

    /// <summary>
    /// Words the expected form for error messages and should match what TryScalar accepts. The last
    /// line serves other types, such as a plain struct given null.
    /// </summary>
    private static string Expected(Type type)
    {
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type == typeof(Quaternion)) return "Euler angles [x, y, z]";
        if (type == typeof(Color)) return "\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type));
        return $"a {type.Name}";
    }
}
