using System.Collections;
using System.Reflection;

namespace Lanqi.App.Shell;

/// <summary>
/// Fills plain record classes from a <see cref="JNode"/>: one public property (or field) per JSON
/// key, named exactly as the key. Values go through the node's conversions, so a record reads the
/// same as code that asks the tree key by key. Absent keys leave null, 0 or false.
/// </summary>
public static class JsonRecordReader
{
    public static object? Read(JNode node, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return node.IsNull ? null : Read(node, underlying);

        if (type == typeof(JNode)) return node;
        if (type == typeof(string)) return node.AsString;
        if (type == typeof(int)) return node.AsInt;
        if (type == typeof(long)) return node.AsLong;
        if (type == typeof(float)) return node.AsFloat;
        if (type == typeof(double)) return node.AsDouble;
        if (type == typeof(bool)) return node.AsBool;
        if (type.IsEnum) return Enum.ToObject(type, node.AsInt);

        if (type.IsArray)
        {
            if (!node.IsArray) return null;
            var elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, node.Count);
            var i = 0;
            foreach (var e in node.Elements) array.SetValue(Read(e, elementType), i++);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (!node.IsArray) return null;
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var e in node.Elements) list.Add(Read(e, elementType));
            return list;
        }
        if (type.IsValueType) return Activator.CreateInstance(type);
        if (!node.IsObject) return null;
        if (type.GetConstructor(Type.EmptyTypes) == null) return null;

        var record = Activator.CreateInstance(type)!;
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanWrite || p.GetIndexParameters().Length > 0 || !node.HasKey(p.Name)) continue;
            p.SetValue(record, Read(node[p.Name], p.PropertyType));
        }
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || !node.HasKey(f.Name)) continue;
            f.SetValue(record, Read(node[f.Name], f.FieldType));
        }
        return record;
    }
}
