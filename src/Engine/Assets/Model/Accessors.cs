/*
 * Emits small methods that wrap a field or constructor behind plain object signatures, boxing and
 * unboxing as the member's type requires. Each call builds a new delegate and nothing is cached
 * here, so callers should keep the result. Visibility checks are skipped, which lets private
 * members work.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Assets;

/// <summary>
/// Field getters, setters and constructors emitted once per member, so loading and saving never go through
/// reflection per access. Setters on structs write into the box they are given.
/// </summary>
internal static class Accessors
{
    public static Func<object, object?> Getter(FieldInfo field)
    {
        var owner = field.DeclaringType!;
        var method = new DynamicMethod("get_" + field.Name, typeof(object), new[] { typeof(object) }, typeof(Accessors).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        // Unbox gives a pointer to the struct inside the box, so the field is read without copying
        // the struct.
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldfld, field);
        if (field.FieldType.IsValueType) il.Emit(OpCodes.Box, field.FieldType);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, object?>>();
    }

    public static Action<object, object?> Setter(FieldInfo field)
    {
        var owner = field.DeclaringType!;
        var method = new DynamicMethod("set_" + field.Name, null, new[] { typeof(object), typeof(object) }, typeof(Accessors).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        // Unbox, not Unbox_Any, matters here: Stfld must write through a pointer into the caller's
        // box, not into a copy.
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        // Casts reference types and unboxes value types. Null suits reference and nullable fields
        // but throws for other value types, and a boxed int does not fit a long field.
        il.Emit(OpCodes.Unbox_Any, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }

    /// <summary>The parameterless constructor of any visibility, or null when the type has none.</summary>
    public static Func<object>? Constructor(Type type)
    {
        // Also covers interfaces and static classes, which reflection reports as abstract.
        if (type.IsAbstract) return null;
        var method = new DynamicMethod("new_" + type.Name, typeof(object), Type.EmptyTypes, typeof(Accessors).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        // A struct needs no constructor: a zeroed local is boxed and returned.
        if (type.IsValueType)
        {
            var local = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldloca_S, local);
            il.Emit(OpCodes.Initobj, type);
            il.Emit(OpCodes.Ldloc_0);
            il.Emit(OpCodes.Box, type);
        }
        else
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is null) return null;
            il.Emit(OpCodes.Newobj, ctor);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object>>();
    }
}
