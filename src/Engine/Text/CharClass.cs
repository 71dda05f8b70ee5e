namespace Engine.Text;

/// <summary>What line breaking and vertical writing need to know about a character.</summary>
public static class CharClass
{
    /// <summary>Han, kana, CJK punctuation, Hangul and full-width forms: a line may break between any two.</summary>
    public static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF)
        || (cp >= 0xFE10 && cp <= 0xFE1F) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFFEF)
        || (cp >= 0x20000 && cp <= 0x3FFFF);

    /// <summary>Spaces a line may break after and that hang past a line's end.</summary>
    public static bool IsWhiteSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>Characters that must not begin a line (closing brackets, small kana, stops and marks).</summary>
    public static bool NoBreakBefore(int cp) => cp switch
    {
        ')' or ']' or '}' or ',' or '.' or ':' or ';' or '?' or '!' or '%' => true,
        '、' or '。' or '，' or '．' or '・' or '：' or '；' or '？' or '！' or '゛' or '゜' => true,
        'ヽ' or 'ヾ' or 'ゝ' or 'ゞ' or '々' or '〻' or 'ー' or '…' or '‥' or '’' or '”' or '»' => true,
        '」' or '』' or '）' or '〕' or '］' or '｝' or '〉' or '》' or '】' or '〙' or '〗' or '〟' or '｠' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ' => true,
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
        '％' or '｡' or '､' or 'ｰ' => true,
        // Vertical presentation forms of the above.
        >= 0xFE10 and <= 0xFE19 => true,
        0xFE30 or 0xFE36 or 0xFE38 or 0xFE3A or 0xFE3C or 0xFE3E or 0xFE40 or 0xFE42 or 0xFE44 or 0xFE48 => true,
        _ => false,
    };

    /// <summary>Characters that must not end a line (opening brackets).</summary>
    public static bool NoBreakAfter(int cp) => cp switch
    {
        '(' or '[' or '{' or '‘' or '“' or '«' => true,
        '「' or '『' or '（' or '〔' or '［' or '｛' or '〈' or '《' or '【' or '〘' or '〖' or '〝' or '｟' => true,
        0xFE35 or 0xFE37 or 0xFE39 or 0xFE3B or 0xFE3D or 0xFE3F or 0xFE41 or 0xFE43 or 0xFE47 => true,
        _ => false,
    };

    /// <summary>
    /// The presentation form a character takes in a vertical column, or itself when it has none:
    /// brackets turn, stops move to the upper right, long bars stand up.
    /// </summary>
    public static int ToVerticalForm(int cp) => cp switch
    {
        0x3001 => 0xFE11, // 、
        0x3002 => 0xFE12, // 。
        0xFF0C => 0xFE10, // ，
        0xFF1A => 0xFE13, // ：
        0xFF1B => 0xFE14, // ；
        0xFF01 => 0xFE15, // ！
        0xFF1F => 0xFE16, // ？
        0x3016 => 0xFE17, // 〖
        0x3017 => 0xFE18, // 〗
        0x2026 => 0xFE19, // …
        0x2025 => 0xFE30, // ‥
        0x300C => 0xFE41, // 「
        0x300D => 0xFE42, // 」
        0x300E => 0xFE43, // 『
        0x300F => 0xFE44, // 』
        0xFF08 => 0xFE35, // （
        0xFF09 => 0xFE36, // ）
        0xFF5B => 0xFE37, // ｛
        0xFF5D => 0xFE38, // ｝
        0x3014 => 0xFE39, // 〔
        0x3015 => 0xFE3A, // 〕
        0x3010 => 0xFE3B, // 【
        0x3011 => 0xFE3C, // 】
        0x300A => 0xFE3D, // 《
        0x300B => 0xFE3E, // 》
        0x3008 => 0xFE3F, // 〈
        0x3009 => 0xFE40, // 〉
        0xFF3B => 0xFE47, // ［
        0xFF3D => 0xFE48, // ］
        0x2015 or 0x2014 or 0x30FC or 0xFF70 => 0xFF5C, // ― — ー ｰ stand up as a vertical bar
        _ => cp,
    };

    /// <summary>Stops that sit in the lower left of a horizontal cell and in the upper right of a vertical one.</summary>
    internal static bool IsCornerStop(int cp) => cp is 0x3001 or 0x3002 or 0xFF0C or 0xFF0E;

    /// <summary>
    /// Whether a character stands upright in a vertical column when drawn as itself (no vertical form used):
    /// CJK stands, while Latin, digits, wave dashes, and brackets and bars without their vertical forms lie on their side.
    /// </summary>
    public static bool IsUprightInVertical(int cp)
    {
        if (!IsCjk(cp) || cp is 0x301C or 0xFF5E) return false;
        if (ToVerticalForm(cp) != cp) return IsCornerStop(cp) || cp is 0xFF01 or 0xFF1F or 0xFF1A or 0xFF1B;
        return true;
    }
}
