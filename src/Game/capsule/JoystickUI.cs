using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Game.Capsule;

/// <summary>
/// The on-screen joystick: a finger drags the knob within a circle around a centre, and the knob's
/// offset goes out through <see cref="joystickHareketEvent"/> as two floats from -1 to 1.
/// Fixed placement: the finger must touch the knob. Dynamic placement: a touch anywhere on an
/// invisible area that covers the canvas (below every other widget) brings the joystick under the
/// finger and fades it in; lifting the finger fades it out. Positions are in canvas pixels.
/// </summary>
public sealed class JoystickUI : Component
{
    /// <summary>Which directions the knob may move in.</summary>
    public enum HareketModu { XveY = 0, SadeceX = 1, SadeceY = 2 }

    /// <summary>The joystick's output, handed to every listener the scene added.</summary>
    public sealed class JoystickEvent
    {
        private readonly List<Action<Vector2>> listeners = new();

        public void AddListener(Action<Vector2> listener) => listeners.Add(listener);

        public void Invoke(Vector2 value)
        {
            // A listener added meanwhile waits for the next output; a fixed count instead of a copy,
            // so dragging the knob in every frame allocates nothing.
            var count = listeners.Count;
            for (var i = 0; i < count && i < listeners.Count; i++) listeners[i](value);
        }
    }

    /// <summary>The knob. Without it the joystick logs an error at wake-up and does nothing.</summary>
    public Image? joystickImage;
    /// <summary>The ring behind the knob; optional.</summary>
    public Image? joystickArkaplanImage;
    private RectLayout? joystickImageTR;
    private RectLayout? joystickArkaplanImageTR;
    /// <summary>How far the knob may leave the centre, in canvas pixels.</summary>
    public float _hareketAlaniYaricapDeger = 128f;
    public HareketModu hareketEkseni = HareketModu.XveY;
    /// <summary>True: the joystick appears wherever the finger touches; false: it stays where it is.</summary>
    public bool dinamikKonumlandir;
    /// <summary>The touch area of dynamic placement; made at start, covering the canvas, when not set.</summary>
    public RectLayout? dinamikJoystickHareketAlani;
    private bool joystickeDokunuluyor;
    private int joystickeDokunanParmakID = -99;
    /// <summary>From the finger to the knob, kept while dragging so the knob does not jump to the finger.</summary>
    private Vector3 parmakDeltaPosition = Vector3.Zero;
    /// <summary>From the knob to the background, kept when dynamic placement moves both.</summary>
    private Vector3 arkaplanDeltaPosition;
    private float _1BoluHareketAlaniYaricap;
    private float hareketAlaniYaricapKaresi;
    private Vector3 merkezNoktasi;
    /// <summary>Opacity of the knob and background under dynamic placement, 0 to 1.</summary>
    private float gorunurluk = 1f;
    public JoystickEvent joystickHareketEvent = new();
    private Vector2 _sonucDeger = Vector2.Zero;

    /// <summary>The radius in canvas pixels; setting it changes the rim and the output's scale at once.</summary>
    public float hareketAlaniYaricap
    {
        get => _hareketAlaniYaricapDeger;
        set
        {
            _hareketAlaniYaricapDeger = value;
            _1BoluHareketAlaniYaricap = 1f / value;
            hareketAlaniYaricapKaresi = value * value;
        }
    }

    /// <summary>The last output, each axis from -1 to 1.</summary>
    public Vector2 sonuc => _sonucDeger;

    /// <summary>True while <paramref name="pointerId"/> holds the knob (key bindings use it to share the joystick).</summary>
    public bool IsHeldBy(int pointerId) => joystickeDokunuluyor && joystickeDokunanParmakID == pointerId;

    protected override void OnWake()
    {
        if (joystickImage is null)
        {
            Log.Write(LogLevel.Error, "Joystick scriptine joystick Image'ını değer olarak vermelisin!");
            return;
        }

        joystickImageTR = joystickImage.Owner.Require<RectLayout>();
        if (joystickArkaplanImage is not null)
            joystickArkaplanImageTR = joystickArkaplanImage.Owner.Require<RectLayout>();

        if (dinamikKonumlandir)
        {
            gorunurluk = 0f;
            SetAlpha(0f);
        }
    }

    protected override void OnStart()
    {
        if (joystickImage is null) return;

        _1BoluHareketAlaniYaricap = 1f / _hareketAlaniYaricapDeger;
        hareketAlaniYaricapKaresi = _hareketAlaniYaricapDeger * _hareketAlaniYaricapDeger;

        if (joystickArkaplanImage is not null) joystickArkaplanImage.ReceivesPointer = false;

        SceneObject receiver;
        if (dinamikKonumlandir)
        {
            joystickImage.ReceivesPointer = false;
            if (joystickArkaplanImageTR is not null)
                arkaplanDeltaPosition = joystickArkaplanImageTR.Position - joystickImageTR!.Position;

            dinamikJoystickHareketAlani ??= CreateTouchArea();

            receiver = dinamikJoystickHareketAlani.Owner;
            var area = receiver.Get<Image>() ?? receiver.Add<Image>();
            area.Sprite = joystickImage.Sprite;
            area.Color = new Color(0, 0, 0, 0);
            area.ReceivesPointer = true;
        }
        else
        {
            joystickImage.ReceivesPointer = true;
            merkezNoktasi = joystickImageTR!.Position;
            receiver = joystickImage.Owner;
        }

        var trigger = receiver.Get<EventTrigger>() ?? receiver.Add<EventTrigger>();
        EventSisteminiHazirla(trigger);
    }

    /// <summary>
    /// An invisible widget over the whole canvas of the knob, first among the canvas's children so
    /// every other widget lies above it and keeps its own touches.
    /// </summary>
    private RectLayout CreateTouchArea()
    {
        var canvas = CanvasOf(joystickImage!.Owner)
            ?? throw new SceneConfigurationException($"object '{joystickImage.Owner.Name}': the joystick knob is not on a canvas.");
        var area = World.Create("Dinamik Joystick Hareket Alani");
        area.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        area.Transform.SetSiblingIndex(0);
        var layout = area.Add<RectLayout>();
        layout.AnchorMin = Vector2.Zero;
        layout.AnchorMax = Vector2.One;
        layout.SizeDelta = Vector2.Zero;
        layout.AnchoredPosition = Vector2.Zero;
        area.Add<Image>();
        return layout;
    }

    private static SceneObject? CanvasOf(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.Owner.Get<Canvas>() is not null) return t.Owner;
        return null;
    }

    /// <summary>Adds the joystick's pointer handlers to the trigger; listeners already there stay.</summary>
    public void EventSisteminiHazirla(EventTrigger eventTrigger)
    {
        var events = eventTrigger.Entries ?? new List<EventTrigger.Entry>();
        EventEkle(events, PointerEventKind.PointerDown, ParmakDokundu);
        EventEkle(events, PointerEventKind.PointerUp, ParmakKalkti);
        EventEkle(events, PointerEventKind.Drag, ParmakSuruklendi);
        eventTrigger.Entries = events;
    }

    /// <summary>Adds a listener to the first entry of its kind, or appends a new entry for it.</summary>
    public void EventEkle(List<EventTrigger.Entry> events, PointerEventKind kind, Action<PointerEventData> fn)
    {
        foreach (var entry in events)
        {
            if (entry.Kind != kind) continue;
            if (entry.Listeners is not null) entry.Listeners.Add(fn);
            else entry.Listeners = new List<Action<PointerEventData>> { fn };
            return;
        }
        events.Add(new EventTrigger.Entry(kind) { Listeners = new List<Action<PointerEventData>> { fn } });
    }

    /// <summary>A finger went down: it holds the joystick until it lifts; other fingers are ignored.</summary>
    public void ParmakDokundu(PointerEventData eventData)
    {
        if (joystickeDokunuluyor || joystickImageTR is null) return;
        joystickeDokunuluyor = true;
        joystickeDokunanParmakID = eventData.PointerId;

        if (dinamikKonumlandir)
        {
            parmakDeltaPosition = Vector3.Zero;
            merkezNoktasi = new Vector3(eventData.Position, 0);
            joystickImageTR.Position = merkezNoktasi;
            if (joystickArkaplanImageTR is not null)
                joystickArkaplanImageTR.Position = merkezNoktasi + arkaplanDeltaPosition;
        }
        else
        {
            parmakDeltaPosition = joystickImageTR.Position - new Vector3(eventData.Position, 0);
        }
    }

    public void ParmakSuruklendi(PointerEventData eventData)
    {
        if (!joystickeDokunuluyor || eventData.PointerId != joystickeDokunanParmakID) return;
        JoystickDegeriniHesapla(new Vector3(eventData.Position, 0) + parmakDeltaPosition);
    }

    /// <summary>Moves the knob toward <paramref name="pozisyon"/>, kept inside the rim, and sends the output.</summary>
    private void JoystickDegeriniHesapla(Vector3 pozisyon)
    {
        var fark = pozisyon - merkezNoktasi;
        if (hareketEkseni == HareketModu.SadeceY) fark.X = 0;
        else if (hareketEkseni == HareketModu.SadeceX) fark.Y = 0;

        if (fark.LengthSquared() > hareketAlaniYaricapKaresi)
            fark = Vector3.Normalize(fark) * _hareketAlaniYaricapDeger;

        joystickImageTR!.Position = merkezNoktasi + fark;
        _sonucDeger = new Vector2(fark.X * _1BoluHareketAlaniYaricap, fark.Y * _1BoluHareketAlaniYaricap);
        joystickHareketEvent.Invoke(_sonucDeger);
    }

    /// <summary>The holding finger lifted: the knob goes back to the centre (the background stays) and (0, 0) goes out.</summary>
    public void ParmakKalkti(PointerEventData eventData)
    {
        if (!joystickeDokunuluyor || eventData.PointerId != joystickeDokunanParmakID) return;
        joystickeDokunuluyor = false;
        joystickImageTR!.Position = merkezNoktasi;
        _sonucDeger = Vector2.Zero;
        joystickHareketEvent.Invoke(_sonucDeger);
    }

    protected override void OnFrame()
    {
        if (!dinamikKonumlandir || joystickImage is null) return;
        // Real time, not game time: the pause and game-over panels freeze play with a time scale of 0
        // while the joystick is still on screen, and it must still fade in and out there.
        var step = Time.UnscaledDeltaTime * 4f;
        gorunurluk += joystickeDokunuluyor ? step : -step;
        gorunurluk = Math.Clamp(gorunurluk, 0f, 1f);
        SetAlpha(gorunurluk);
    }

    /// <summary>Sets the opacity of the knob and background, keeping their colours.</summary>
    private void SetAlpha(float alpha)
    {
        if (joystickImage is not null) joystickImage.Color = joystickImage.Color.WithAlpha(alpha);
        if (joystickArkaplanImage is not null) joystickArkaplanImage.Color = joystickArkaplanImage.Color.WithAlpha(alpha);
    }
}
