/*
 * Gives each language choice an explicit number, so reordering the members changes no value.
 */
namespace Furrowfield;

public enum SupportedLanguage
{
    English = 0,
    French = 1,
    German = 2,
    Italian = 3,
    Spanish = 4,
    Spanish_MX = 5,
    Japanese = 6,
    Korean = 7,
    Portuguese = 8,
    Portuguese_BR = 9,
    Russian = 10,
    Turkish = 11,
    Vietnamese = 12,
    ChineseSimplified = 13,
    ChineseTraditional = 14,
    /// <summary>
    /// An unset field of this type holds 0, English, not this member.
    /// </summary>
    Default = 15,
}
