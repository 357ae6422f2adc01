/*
 * Tells which accessor pair an NrbfMember has: Int32 and Boolean have their own, the rest share
 * the object pair.
 */
namespace Velnix;

internal enum NrbfMemberKind : byte
{
    Int32,
    Boolean,
    OtherPrimitive,
    String,
    Reference,
    ValueType,
}
