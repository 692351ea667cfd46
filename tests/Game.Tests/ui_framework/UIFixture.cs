using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;

namespace Brindlecote.Idler.Tests.ui_framework;

/// <summary>An interface built detached under a manager, then placed in a headless scene.</summary>
internal sealed class UIFixture
{
    public UIFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost();
        Engine.UI.Screen.Of(Host.Scene).SetSize(width, height);
        ManagerObject = new GameObject("UI");
        ManagerObject.AddComponent<RectTransform>();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public GameObject ManagerObject { get; }

    public UIBaseManager Manager { get; private set; } = null!;

    /// <summary>A screen with a canvas, a scaler for 1080 × 1920 and a stretched "Root".</summary>
    public static UIBaseCanvas Screen(string name, Transform parent, bool active = true)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        go.AddComponent<Canvas>();
        var screen = go.AddComponent<UIBaseCanvas>();
        go.Transform.SetParent(parent, false);
        UIFactory.CreateStretched("Root", go.Transform);
        go.SetActive(active);
        return screen;
    }

    public static T View<T>(string name, UIBaseCanvas screen, bool active = false)
        where T : UIBaseView, new()
    {
        var rect = UIFactory.CreateStretched(name, screen.Transform.Find("Root")!);
        var view = rect.GameObject.AddComponent<T>();
        rect.GameObject.SetActive(active);
        return view;
    }

    /// <summary>A popup with "Background" and "Content" children (either can be left out) and the scaling transition (unless left out).</summary>
    public static UIPopupView Popup(string name, UIBaseCanvas screen, bool background = true, bool content = true, bool scaling = true)
    {
        var popup = View<UIPopupView>(name, screen);
        if (background)
        {
            UIFactory.CreateStretched("Background", popup.Transform).AddImage(Color32.Black);
        }

        if (content)
        {
            UIFactory.CreateElement("Content", popup.Transform, new Vector2(0.5f, 0.5f), new Vector2(600f, 400f)).AddImage(Color32.White);
        }

        if (scaling)
        {
            popup.GameObject.AddComponent<BCSDK.FrameworkUI.UIPopupSimpleScaling>();
        }

        return popup;
    }

    /// <summary>Adds the manager (and so the whole tree) to the scene and lays it out once.</summary>
    public UIBaseManager Start<TManager>()
        where TManager : UIBaseManager, new()
    {
        ManagerObject.AddComponent<TManager>();
        Scene.Add(ManagerObject);
        Manager = ManagerObject.GetComponent<UIBaseManager>()!;
        Host.Step();
        return Manager;
    }

    public UIBaseManager Start() => Start<UIBaseManager>();
}
