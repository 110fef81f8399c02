/*
 * Builds a scene with a pedal button, a wheel image and a key watcher, which log the input that
 * reaches them. Setup registers the scene, and its builder attaches the components that receive
 * pointer events or poll the keys. Scripts then search the log for these texts, so a message
 * changed here must be changed in the tests as well.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Cli;

/// <summary>
/// A one-scene game whose widgets and keys report to the log what reached them, so a script can
/// check with <c>expect log</c> that its input took the player's path.
/// </summary>
internal static class InputFixture
{
    public static void Setup(GameEngine engine)
    {
        engine.Scenes.Register("Input", scene =>
        {
            var canvas = UiFactory.Canvas(scene, "Canvas").SceneObject;
            canvas.AddComponent(new KeyWatcher());

            // Scripts press and click this button as Throttle, the last argument, while Pedal is
            // the object name used in paths such as Canvas/Pedal.
            var pedal = UiFactory.Button(canvas, "Pedal", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(120f, 160f), Color.Gray, "Throttle");
            pedal.SceneObject.AddComponent(new PressFeedback());
            pedal.Clicked += () => engine.Log.Log("Pedal clicked");

            var wheel = UiFactory.Image(canvas, "Wheel", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(200f, 200f), Color.White, UiIcons.Wheel);
            wheel.SceneObject.AddComponent(new DragRecorder());
        });
    }

    /// <summary>Shrinks on press and grows back on release, the way the game's buttons give feedback.</summary>
    private sealed class PressFeedback : Component, IPointerDownHandler, IPointerUpHandler
    {
        public void OnPointerDown(PointerEventData e)
        {
            // The scale is set before the log line reads it, so the line shows 0.8. The invariant
            // culture keeps the decimal point whatever the machine's language.
            Transform.LocalScale = new Vector3(0.8f);
            Engine.Log.Log("Pedal down at scale " + Transform.LocalScale.X.ToString("0.##", CultureInfo.InvariantCulture));
        }

        public void OnPointerUp(PointerEventData e)
        {
            Transform.LocalScale = Vector3.One;
            Engine.Log.Log("Pedal up at scale " + Transform.LocalScale.X.ToString("0.##", CultureInfo.InvariantCulture));
        }
    }

    private sealed class DragRecorder : Component, IDragHandler, IEndDragHandler
    {
        private Vector2 total;
        private int moves;

        public void OnDrag(PointerEventData e)
        {
            // Adding up the deltas shows whether the steps of a drag cover the full distance:
            // 120,-40 over 0.25 seconds arrives in 15 moves.
            total += e.Delta;
            moves++;
        }

        public void OnEndDrag(PointerEventData e) =>
            Engine.Log.Log(string.Create(CultureInfo.InvariantCulture, $"Wheel dragged by {total.X:F0},{total.Y:F0} in {moves} moves"));
    }

    private sealed class KeyWatcher : Component
    {
        private static readonly Key[] Watched = { Key.W, Key.Space };
        /// <summary>
        /// Parallel to Watched: the same index means the same key.
        /// </summary>
        private readonly int[] held = new int[Watched.Length];

        protected override void OnFrame()
        {
            for (var i = 0; i < Watched.Length; i++)
            {
                // Frames are counted before the release is looked at, and the count restarts once
                // reported. At 60 frames a second "key w 0.5" gives 30, and "key Space 0" still
                // gives 1.
                if (Engine.Input.GetKey(Watched[i]))
                {
                    held[i]++;
                }

                if (Engine.Input.GetKeyUp(Watched[i]))
                {
                    Engine.Log.Log($"{Watched[i]} held for {held[i]} frames");
                    held[i] = 0;
                }
            }
        }
    }
}
