namespace TamselBingo.Config;

/// <summary>Marks the one field of a row type whose value indexes its sheet; it must be an int or a text.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class TableKeyAttribute : Attribute;
