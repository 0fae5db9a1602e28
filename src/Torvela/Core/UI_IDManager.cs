using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Core;

/// <summary>
/// Finds UI objects by number. Built once at start-up from the UI_ID components under the object
/// named "UI Root (2D)"; the first object with a number wins, later ones are not registered.
/// </summary>
public static class UI_IDManager
{
    public const string RootName = "UI Root (2D)";

    public static readonly List<UI_ID> m_IDList = new();
    public static bool m_Init;

    /// <summary>Forgets everything; the host calls it before it builds a new application.</summary>
    public static void Reset()
    {
        m_IDList.Clear();
        m_Init = false;
    }

    public static void Init(SceneWorld scene)
    {
        if (m_Init) return;
        var root = scene.FindActive(RootName);
        if (root is null) return;
        foreach (var id in root.GetComponentsInChildren<UI_ID>(includeInactive: true))
        {
            if (id.m_ID == -1) continue;
            id.gameObject.Name = id.gameObject.Name + "  " + id.m_ID;
            if (Find(id.m_ID) is null) m_IDList.Add(id);
        }
        m_Init = true;
    }

    private static UI_ID? Find(int index)
    {
        foreach (var id in m_IDList) if (id.m_ID == index) return id;
        return null;
    }

    /// <summary>The component of kind T on the object registered under the number, or null.</summary>
    public static T? FindInID<T>(int _Index) where T : class
    {
        var id = Find(_Index);
        if (id is null || id.IsDestroyed) return null;
        return id.gameObject.GetComponent<T>();
    }

    /// <summary>The object registered under the number, or null.</summary>
    public static GameObject? FindObject(int _Index) => FindInID<Transform>(_Index)?.gameObject;

    /// <summary>Makes every click on the button numbered <paramref name="_Index"/> run <paramref name="_functionName"/> on the target.</summary>
    public static void SetButtonEvent(int _Index, GameObject _Target, string _functionName)
    {
        var button = FindInID<UiButton>(_Index);
        if (button is null) return;
        var message = button.gameObject.AddComponent<UiButtonMessage>();
        message.target = _Target;
        message.functionName = _functionName;
    }

    /// <summary>Destroys every direct child of the object at the end of the frame.</summary>
    public static void ClearSubObj(GameObject _Root)
    {
        foreach (var child in _Root.Children) child.Destroy();
    }
}
