/*
 * Sorts allowed types by shape; the kind decides how a type's members or elements are checked.
 */
namespace Velnix;

internal enum NrbfKind : byte
{
    Primitive,
    String,
    Class,
    Surrogate,
    Dictionary,
    Pair,
    Comparer,
    Array,
}
