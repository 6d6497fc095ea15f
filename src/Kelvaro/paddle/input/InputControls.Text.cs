public sealed partial class InputControls
{
    /// <summary>The action asset's JSON text.</summary>
    internal const string k_ActionText = """
{
    "name": "InputControls",
    "maps": [
        {
            "name": "BoatControls",
            "id": "a58dd691-c333-5aa1-b877-8795a20f749a",
            "actions": [
                {
                    "name": "Trottle",
                    "type": "Value",
                    "id": "7c2b93de-1400-58a3-b036-0127c3a16185",
                    "expectedControlType": "Axis",
                    "processors": "AxisDeadzone(min=0.1,max=1)",
                    "interactions": "",
                    "initialStateCheck": true
                },
                {
                    "name": "Steering",
                    "type": "Value",
                    "id": "7f230fff-3f26-5dd2-9bf8-eb56b5d6cbed",
                    "expectedControlType": "Axis",
                    "processors": "AxisDeadzone(min=0.1,max=1)",
                    "interactions": "",
                    "initialStateCheck": true
                },
                {
                    "name": "Reset",
                    "type": "Button",
                    "id": "768f0f77-0f5c-50a9-adc9-f62c1a2ea70a",
                    "expectedControlType": "",
                    "processors": "AxisDeadzone(min=0.1,max=1)",
                    "interactions": "",
                    "initialStateCheck": false
                },
                {
                    "name": "Pause",
                    "type": "Button",
                    "id": "9113bf43-fe1c-5d8b-95bc-1bda1cd0d82a",
                    "expectedControlType": "",
                    "processors": "AxisDeadzone(min=0.1,max=1)",
                    "interactions": "",
                    "initialStateCheck": false
                }
            ],
            "bindings": [
                {
                    "name": "Triggers",
                    "id": "ceda8f9f-3df6-5eac-bf5c-2400035992e5",
                    "path": "1DAxis",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Trottle",
                    "isComposite": true,
                    "isPartOfComposite": false
                },
                {
                    "name": "negative",
                    "id": "58a18a94-b981-57e4-8a6d-e5c807794cbe",
                    "path": "<Gamepad>/leftTrigger",
                    "interactions": "",
                    "processors": "",
                    "groups": "Gamepad",
                    "action": "Trottle",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "negative",
                    "id": "a48284c3-494b-50cb-a092-be63e69bed09",
                    "path": "<Gamepad>/buttonEast",
                    "interactions": "",
                    "processors": "",
                    "groups": ";Gamepad",
                    "action": "Trottle",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "negative",
                    "id": "6d90efaa-6bae-5711-b5b3-ef6825574332",
                    "path": "<Keyboard>/downArrow",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Trottle",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "negative",
                    "id": "101c8d40-e23b-5c7b-b7d7-a3013e9a501f",
                    "path": "<Keyboard>/s",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Trottle",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "negative",
                    "id": "6b8e9934-c565-515c-8f7c-afb28399b8d8",
                    "path": "<Keyboard>/z",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Trottle",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "positive",
                    "id": "ad45d61d-169f-58b9-a78b-5795f6bce946",
                    "path": "<Gamepad>/rightTrigger",
                    "interactions": "",
                    "processors": "",
                    "groups": "Gamepad",
                    "action": "Trottle",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "positive",
                    "id": "126978ff-5132-535c-9054-09a459974de4",
                    "path": "<Gamepad>/buttonSouth",
                    "interactions": "",
                    "processors": "",
                    "groups": ";Gamepad",
                    "action": "Trottle",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "positive",
                    "id": "3cf35ffb-5627-5861-816b-22ebdcd44d75",
                    "path": "<Keyboard>/upArrow",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Trottle",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "positive",
                    "id": "db98858f-ac45-57dd-820b-a87b54de1391",
                    "path": "<Keyboard>/w",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Trottle",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "positive",
                    "id": "34ae8368-2d2a-59fc-9b84-d75ba4f8473a",
                    "path": "<Keyboard>/space",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Trottle",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "",
                    "id": "f7457d04-8b05-59ab-8ede-77582d6a6ff0",
                    "path": "<Touchscreen>/touch/position/y",
                    "interactions": "",
                    "processors": "Clamp(min=-1,max=1)",
                    "groups": "TouchScreen",
                    "action": "Trottle",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "LeftThumbstick",
                    "id": "8c900673-f1a1-52db-95f1-17bdf343992f",
                    "path": "1DAxis",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Steering",
                    "isComposite": true,
                    "isPartOfComposite": false
                },
                {
                    "name": "negative",
                    "id": "e492fecd-4b16-5613-be79-4f89f5eb1be8",
                    "path": "<Gamepad>/leftStick/left",
                    "interactions": "",
                    "processors": "",
                    "groups": "Gamepad",
                    "action": "Steering",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "negative",
                    "id": "c42abe6d-0fdf-5546-92df-efd3d52dac4f",
                    "path": "<Keyboard>/leftArrow",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Steering",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "negative",
                    "id": "499023f8-7f20-5abd-b414-4a088060577d",
                    "path": "<Keyboard>/a",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Steering",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "positive",
                    "id": "23b64027-044c-5313-844a-9f1c7de8c257",
                    "path": "<Gamepad>/leftStick/right",
                    "interactions": "",
                    "processors": "",
                    "groups": "Gamepad",
                    "action": "Steering",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "positive",
                    "id": "00b51c59-7910-5477-a894-178388c78533",
                    "path": "<Keyboard>/rightArrow",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Steering",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "positive",
                    "id": "a2c67a32-62de-5a7e-ace8-0f2239cf91ff",
                    "path": "<Keyboard>/d",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Steering",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "",
                    "id": "9f55622e-d4ec-5aae-b338-3a588dc115b9",
                    "path": "<Touchscreen>/tilt/x",
                    "interactions": "",
                    "processors": "Clamp(min=-1,max=1)",
                    "groups": "TouchScreen",
                    "action": "Steering",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "",
                    "id": "e5b3d1fd-4686-5f0d-839c-98cad33030ea",
                    "path": "<Gamepad>/select",
                    "interactions": "Press",
                    "processors": "",
                    "groups": "Gamepad",
                    "action": "Reset",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "",
                    "id": "dfeaaa56-1238-578a-a11d-5d325abf7250",
                    "path": "<Keyboard>/r",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Reset",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "",
                    "id": "9f47ffb4-d617-5c41-9dee-9077535fb1f8",
                    "path": "<Touchscreen>/primaryTouch/tapCount",
                    "interactions": "MultiTap(tapCount=3)",
                    "processors": "",
                    "groups": "TouchScreen",
                    "action": "Reset",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "",
                    "id": "014fe8c6-6f20-5f49-8a2b-9b8b01a8cd9f",
                    "path": "<Gamepad>/start",
                    "interactions": "",
                    "processors": "",
                    "groups": "Gamepad",
                    "action": "Pause",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "",
                    "id": "4089c328-74b9-5d72-80e6-6b964d22117d",
                    "path": "<Keyboard>/f",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "Pause",
                    "isComposite": false,
                    "isPartOfComposite": false
                }
            ]
        },
        {
            "name": "DebugControls",
            "id": "e882a045-ea96-55f7-b90c-ca19158803c7",
            "actions": [
                {
                    "name": "PauseTime",
                    "type": "Button",
                    "id": "83e559c8-1ae5-5dda-b671-2fd8b40c98ea",
                    "expectedControlType": "Button",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": false
                },
                {
                    "name": "TimeOfDay",
                    "type": "Value",
                    "id": "3135dba0-a158-5733-b284-14e05cd85766",
                    "expectedControlType": "",
                    "processors": "AxisDeadzone(min=0.1,max=1)",
                    "interactions": "",
                    "initialStateCheck": true
                }
            ],
            "bindings": [
                {
                    "name": "",
                    "id": "61b7f5a5-0419-5a40-a9c8-a4622617efa4",
                    "path": "<Keyboard>/f5",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "PauseTime",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "",
                    "id": "cef6e0b5-46a2-5955-8ceb-e2882d52906c",
                    "path": "<Gamepad>/buttonNorth",
                    "interactions": "",
                    "processors": "",
                    "groups": "Gamepad",
                    "action": "TimeOfDay",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "Dpad horizontal",
                    "id": "367e7707-c1ba-5d4d-bd47-1c5d2b1145fa",
                    "path": "1DAxis",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "TimeOfDay",
                    "isComposite": true,
                    "isPartOfComposite": false
                },
                {
                    "name": "negative",
                    "id": "af9635c0-50f0-5f1c-9bac-40250f95ad66",
                    "path": "<Gamepad>/dpad/left",
                    "interactions": "",
                    "processors": "",
                    "groups": "Gamepad",
                    "action": "TimeOfDay",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "positive",
                    "id": "39605981-c7eb-5649-a20d-191de72e08eb",
                    "path": "<Gamepad>/dpad/right",
                    "interactions": "",
                    "processors": "",
                    "groups": "Gamepad",
                    "action": "TimeOfDay",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "Keyboard",
                    "id": "b7bd04b8-d8fa-50ad-8eaf-1a5723f36769",
                    "path": "1DAxis",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "TimeOfDay",
                    "isComposite": true,
                    "isPartOfComposite": false
                },
                {
                    "name": "negative",
                    "id": "8774644c-f8f2-5e79-b64b-c791b6cea713",
                    "path": "<Keyboard>/1",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "TimeOfDay",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "positive",
                    "id": "7e13d661-5534-5347-931a-7eb79d43f08b",
                    "path": "<Keyboard>/2",
                    "interactions": "",
                    "processors": "",
                    "groups": "Keyboard",
                    "action": "TimeOfDay",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "",
                    "id": "0be0c38f-7d49-5d42-ad51-987956e4131f",
                    "path": "<Touchscreen>/primaryTouch/tapCount",
                    "interactions": "MultiTap",
                    "processors": "",
                    "groups": "TouchScreen",
                    "action": "TimeOfDay",
                    "isComposite": false,
                    "isPartOfComposite": false
                }
            ]
        }
    ],
    "controlSchemes": [
        {
            "name": "Gamepad",
            "bindingGroup": "Gamepad",
            "devices": [
                {
                    "devicePath": "<Gamepad>",
                    "isOptional": false,
                    "isOR": false
                },
                {
                    "devicePath": "<SwitchProControllerHID>",
                    "isOptional": true,
                    "isOR": false
                }
            ]
        },
        {
            "name": "Keyboard",
            "bindingGroup": "Keyboard",
            "devices": [
                {
                    "devicePath": "<Keyboard>",
                    "isOptional": false,
                    "isOR": false
                }
            ]
        },
        {
            "name": "TouchScreen",
            "bindingGroup": "TouchScreen",
            "devices": [
                {
                    "devicePath": "<Touchscreen>",
                    "isOptional": false,
                    "isOR": false
                }
            ]
        }
    ]
}
""";
}
