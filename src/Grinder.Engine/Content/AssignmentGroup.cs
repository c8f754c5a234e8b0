namespace Grinder.Engine.Content;

/// <summary>
/// Field values written in one file for one component. References in them count from
/// <see cref="Offset"/>: the index, in the built tree, of the first entity of the file that wrote them.
/// </summary>
internal readonly record struct AssignmentGroup(int Offset, FieldAssignment[] Fields);
