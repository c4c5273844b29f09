/*
 * Guards against garbage made per frame by building one scene with sprites, colliders, animators,
 * a camera, music, UI and a held touch, then running it and measuring allocations. The scene is
 * built first, a warm-up lets one-time costs pass, and the measured frames must then allocate
 * nothing at all. The local Frame steps the engine and also makes the queries a renderer and touch
 * handling would make.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Loop;

public class SteadyStateAllocationTests : EngineTest
{
    [Fact]
    public void A_running_scene_of_every_service_model_allocates_nothing_per_frame()
    {
        var controller = new AnimatorController("Gem").AddTrigger("creating").AddBool("hinting");
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        controller.AddState("Creating", new AnimationClip("creating", 0.5f));
        // The trigger enters the half-second Creating clip from any state, and its end leads back
        // to Idle, so the warm-up includes both transitions.
        controller.AddAnyStateTransition("Creating").OnTrigger("creating");
        controller.AddTransition("Creating", "Idle").AtExitTime();
        var sprite = new Sprite("gem", 100f, 100f);
        for (int i = 0; i < 36; i++)
        {
            var gem = new GameObject($"gem{i}");
            // Lays the 36 gems out as a 6 by 6 grid: gem 8 stands at (2, 1).
            gem.transform.position = new Vector3(i % 6, i / 6, 0f);
            gem.AddComponent<SpriteRenderer>().sprite = sprite;
            gem.AddComponent<BoxCollider2D>();
            gem.AddComponent<Animator>().controller = controller;
        }
        new GameObject("camera").AddComponent<Camera>();
        AudioSource music = new GameObject("music").AddComponent<AudioSource>();
        music.clip = new AudioClip("bgm", 2f);
        music.loop = true;
        music.Play();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas canvas = new GameObject("canvas").AddComponent<Canvas>();
        var fieldObject = new GameObject("input");
        fieldObject.transform.SetParent(canvas.transform, worldPositionStays: false);
        InputField field = fieldObject.AddComponent<InputField>();
        field.ActivateInputField();
        var finger = new TouchScript();
        // The finger is never lifted, so GetTouch(0) in Frame has a touch to return.
        finger.Begin(new Vector2(10f, 10f));
        var drawList = new List<SpriteRenderer>();
        var canvases = new List<Canvas>();
        foreach (Animator animator in GameObject.FindObjectsOfType<Animator>())
            animator.SetTrigger("creating");

        void Frame()
        {
            // Feeds the unchanged position, so the input path does work in every frame.
            finger.MoveTo(finger.position);
            Engine.Step(1f / 60f);
            // The two lists are reused from frame to frame; they grow during the warm-up and then
            // have room.
            SpriteRenderer.GetDrawList(drawList);
            Canvas.GetDrawOrder(canvases);
            // Aims at gem 14, at (2, 2), so the query has a collider to find.
            _ = Physics2D.OverlapPoint(new Vector2(2f, 2f));
            _ = Camera.main!.ScreenToWorldPoint(Platform.InputModel.Input.GetTouch(0).position);
        }

        // 120 frames are 2 s of game time, well past the half-second clip. The 300 measured frames
        // are 5 s, long enough for the 1 s idle clip to loop several times.
        for (int i = 0; i < 120; i++)
            Frame(); // past the first frames, the creating clips and list growth
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
            Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
