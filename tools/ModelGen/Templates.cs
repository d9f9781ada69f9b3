/*
 * Fills text patterns with a creature's values to make its template, and writes one walk clip and
 * one controller that all creatures share. The three outputs are tied by names: the template's
 * animator loads the controller, the controller loads the clip, and the clip's curves address the
 * parts under Rig by name. Renaming a part or moving an asset therefore means changing each place
 * that spells it, including the paths in Program.
 */
using static ModelGen.Json;

namespace ModelGen;

/// <summary>The enemy templates, the walk clip and its controller, as engine data files.</summary>
internal static class Templates
{
    public const int EnemyLayer = 3;
    /// <summary>
    /// Length of the walk cycle in clip time; the curve keys below are fractions of it.
    /// </summary>
    const float Cycle = 0.5f;

    /// <summary>
    /// The $ref paths must follow the names in the children tree. The _config asset, Enemies/ plus
    /// the creature's name, isn't written by Program, so a new creature needs one supplied
    /// separately.
    /// </summary>
    public static string Enemy(Creature c)
    {
        // These values already include the creature's size, because the collider sits on the root,
        // outside Rig's scale. The Brute's 1.25 gives radius 0.5625 and height 1.875; the centre
        // at half that height, 0.9375, puts the capsule's bottom at y 0.
        var (radius, height) = c.Collider();
        // The transform argument is either empty or a whole JSON member with its trailing comma,
        // as it is pasted directly before "components".
        string Part(string name, string mesh, string material, string transform)
            => $$"""{ "name": "{{name}}", {{transform}}"components": [{ "$type": "Engine.Rendering.MeshFilter", "sharedMesh": { "$asset": "{{mesh}}" } }, { "$type": "Engine.Rendering.MeshRenderer", "sharedMaterial": { "$asset": "{{material}}" } }] }""";
        // The feet hang under Rig beside Body, so the body's bob and rock don't move them, while
        // the eyes and pupils are Body's children and follow it.
        string Foot(string name, float x)
            => Part(name, "Models/Enemies/Foot", "Materials/Enemies/Foot", $"\"transform\": {{ \"localPosition\": [{Num(x)}, 0, 0] }}, ");
        return $$"""
            // The {{c.name}} enemy: walks along its forward direction, a trigger on the enemy layer. Written by tools/ModelGen.
            {
              "name": "{{c.name}}",
              "layer": {{EnemyLayer}},
              "components": [
                {
                  "$type": "Game.Enemy",
                  "_model": { "$ref": "Model" },
                  "_skinnedMeshRenderer": { "$ref": "Model/Rig/Body", "$component": "Engine.Rendering.SkinnedMeshRenderer" },
                  "_config": { "$asset": "Enemies/{{c.name}}" }
                },
                { "$type": "Game.EnemyHealth" },
                { "$type": "Game.EnemyMovement" },
                { "$type": "Game.EnemyAppear" },
                { "$type": "Game.EnemyVfx" },
                { "$type": "Engine.Physics.Rigidbody", "useGravity": false },
                { "$type": "Engine.Physics.CapsuleCollider", "isTrigger": true, "center": [0, {{Num(height * 0.5f)}}, 0], "radius": {{Num(radius)}}, "height": {{Num(height)}} }
              ],
              "children": [
                {
                  "name": "Model",
                  "children": [
                    {
                      "name": "Rig",
                      "transform": { "localScale": [{{Num(c.size)}}, {{Num(c.size)}}, {{Num(c.size)}}] },
                      "components": [{ "$type": "Engine.Animation.Animator", "runtimeAnimatorController": { "$asset": "Animations/EnemyWalkController" }, "speed": {{Num(c.walkSpeed)}} }],
                      "children": [
                        {
                          "name": "Body",
                          "components": [{ "$type": "Engine.Rendering.SkinnedMeshRenderer", "sharedMesh": { "$asset": "Models/Enemies/{{c.name}}Body" }, "sharedMaterial": { "$asset": "Materials/Enemies/{{c.name}}" } }],
                          "children": [
                            {{Part("Eyes", $"Models/Enemies/{c.name}Eyes", "Materials/Enemies/Eye", "")}},
                            {{Part("Pupils", $"Models/Enemies/{c.name}Pupils", "Materials/Enemies/Pupil", "")}}
                          ]
                        },
                        {{Foot("FootL", -c.footX)}},
                        {{Foot("FootR", c.footX)}}
                      ]
                    }
                  ]
                }
              ]
            }

            """;
    }

    /// <summary>One step of each foot per cycle, the body bobbing and rocking with every step.</summary>
    public static string WalkClip()
    {
        // Paths start below Rig, which holds the animator. Key times scale with the cycle: 0.75 is
        // written as 0.375.
        string Curve(string path, string property, params (float t, float v)[] keys)
            => $$"""    { "path": "{{path}}", "property": "{{property}}", "keys": [{{string.Join(", ", keys.Select(k => $"{{ \"time\": {Num(k.t * Cycle)}, \"value\": {Num(k.v)} }}"))}}] }""";
        // A foot slides back at height 0 for half the cycle, then lifts to 0.1 while it swings
        // forward; FootR does the same half a cycle after FootL. The body peaks at 0.25 and 0.75,
        // when one foot is in the air, and rocks the other way each time. First and last keys
        // match in each curve, so the loop has no jump. No curve sets PositionX, which leaves the
        // template's footX in force.
        var curves = new[]
        {
            Curve("Body", "PositionY", (0, 0), (0.25f, 0.07f), (0.5f, 0), (0.75f, 0.07f), (1, 0)),
            Curve("Body", "RotationZ", (0, 0), (0.25f, 5), (0.5f, 0), (0.75f, -5), (1, 0)),
            Curve("FootL", "PositionZ", (0, 0.16f), (0.5f, -0.16f), (1, 0.16f)),
            Curve("FootL", "PositionY", (0, 0), (0.5f, 0), (0.75f, 0.1f), (1, 0)),
            Curve("FootR", "PositionZ", (0, -0.16f), (0.5f, 0.16f), (1, -0.16f)),
            Curve("FootR", "PositionY", (0, 0), (0.25f, 0.1f), (0.5f, 0), (1, 0)),
        };
        // The join puts commas only between curves, and each curve string brings its own indent,
        // as the join adds none.
        return $$"""
            // The enemies' walk: feet swinging in turn, the body bobbing and rocking. Written by tools/ModelGen.
            {
              "$type": "Engine.Animation.AnimationClip",
              "curves": [
            {{string.Join(",\n", curves)}}
              ]
            }

            """;
    }

    /// <summary>
    /// The motion path must match where Program writes WalkClip's text, and defaultState must name
    /// an entry in states.
    /// </summary>
    public const string WalkController = """
        // The enemies' animator: the walk, looping. Written by tools/ModelGen.
        {
          "$type": "Engine.Animation.AnimatorController",
          "layers": [{ "name": "Base Layer", "defaultState": "Walk", "states": [{ "name": "Walk", "motion": { "$asset": "Animations/EnemyWalk" }, "loop": true }] }]
        }

        """;
}
