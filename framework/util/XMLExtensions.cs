using System.Globalization;
using System.Xml;
using Wordvale.Engine;

namespace Velnix;

/// <summary>Attribute and child readers on XML nodes; numbers in the invariant culture.</summary>
public static class XMLExtensions
{
    public static bool HasAttribute(this XmlNode node, string name) => node.Attributes?[name] != null;

    public static string GetAttr(this XmlNode node, string name) => node.Attributes?[name]?.Value ?? "";

    public static bool GetAttr(this XmlNode node, string name, ref string result)
    {
        if (node.Attributes?[name] is not { } attribute)
        {
            return false;
        }

        result = attribute.Value;
        return true;
    }

    public static bool GetAttrBool(this XmlNode node, string name, bool defaultValue) =>
        node.HasAttribute(name) ? bool.TryParse(node.GetAttr(name).Trim(), out var value) && value : defaultValue;

    public static int GetAttrInt(this XmlNode node, string name, int defualtValue) =>
        node.HasAttribute(name) ? ParseInt(node.GetAttr(name), out var value) ? value : 0 : defualtValue;

    public static float GetAttrFloat(this XmlNode node, string name, float defaultValue) =>
        node.HasAttribute(name) ? ParseFloat(node.GetAttr(name), out var value) ? value : 0f : defaultValue;

    public static bool GetAttrBool(this XmlNode node, string name, out bool value)
    {
        value = false;
        return node.HasAttribute(name) && bool.TryParse(node.GetAttr(name).Trim(), out value);
    }

    public static bool GetAttrInt(this XmlNode node, string name, out int value)
    {
        value = 0;
        return node.HasAttribute(name) && ParseInt(node.GetAttr(name), out value);
    }

    public static bool GetAttrFloat(this XmlNode node, string name, out float value)
    {
        value = 0f;
        return node.HasAttribute(name) && ParseFloat(node.GetAttr(name), out value);
    }

    /// <summary>Three space-separated numbers, or <paramref name="dv"/> when absent or not three numbers.</summary>
    public static Vector3 GetAttrVector3(this XmlNode node, string name, Vector3 dv)
    {
        var copy = dv;
        if (node.HasAttribute(name))
        {
            VUtil.TryParse(node.GetAttr(name), ref copy, ' ');
        }

        return copy;
    }

    public static bool GetAttrVector3(this XmlNode node, string name, ref Vector3 dv) =>
        node.HasAttribute(name) && VUtil.TryParse(node.GetAttr(name), ref dv, ' ');

    public static Vector3 GetAttrVector3(this XmlNode node, string name) => node.GetAttrVector3(name, Vector3.Zero);

    /// <summary>Always black, as it always was; nothing calls it.</summary>
    public static Vector3 GetAttrHexColor(string strValue) => Vector3.Zero;

    public static XmlNode? GetChild(this XmlNode node, string name) => node.SelectSingleNode(name);

    public static XmlNodeList? GetChilds(this XmlNode node, string name) => node.SelectNodes(name);

    public static string GetNodeValue(this XmlNode node, string nodeName, string defaultValue) =>
        node.SelectSingleNode(nodeName)?.InnerText ?? defaultValue;

    public static string GetNodeValue(this XmlNode node) => node.FirstChild?.InnerText.Trim() ?? "";

    private static bool ParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static bool ParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
