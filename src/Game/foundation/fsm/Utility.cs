namespace Ostrel;

public static partial class Utility
{
    public static class Text
    {
        /// <summary>The type's full name, followed by "." and the name when there is one.</summary>
        public static string GetFullName<T>(string? name) => GetFullName(typeof(T), name);

        public static string GetFullName(Type? type, string? name)
        {
            if (type == null) throw new OstrelException("Type is invalid.");
            var typeName = type.FullName ?? type.Name;
            return string.IsNullOrEmpty(name) ? typeName : typeName + "." + name;
        }
    }
}
