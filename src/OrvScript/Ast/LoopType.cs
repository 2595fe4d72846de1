/*
 * Selects the branch LoopNode runs; its switch rejects any other value.
 */
namespace OrvScript;

public enum LoopType
{
    WhileLoop = 0,
    ForLoop = 1,
    DoWhileLoop = 2,
}
