namespace KnottyDays.Platform.Java;

/// <summary>
/// The C# body of a Java method. <paramref name="self"/> is the receiver (a <see cref="JavaInstance"/>
/// or a string) for instance methods and null for static methods and constructors; a constructor returns
/// the new object. Arguments and the result are Java-side values: null, bool, sbyte, char, short, int,
/// long, float, double, string or <see cref="JavaInstance"/>.
/// </summary>
public delegate object? JavaMethodBody(object? self, object?[] args);
