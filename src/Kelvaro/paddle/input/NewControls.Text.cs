public sealed partial class NewControls
{
    /// <summary>The action asset's JSON text.</summary>
    internal const string k_ActionText = """
{
    "name": "New Controls",
    "maps": [
        {
            "name": "Player",
            "id": "c3503105-6e2b-5cfe-bfbe-ffd2d13856d2",
            "actions": [
                {
                    "name": "MoveA",
                    "type": "Button",
                    "id": "681ba000-e03a-50b7-95a5-95927ca36c21",
                    "expectedControlType": "Button",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": false
                },
                {
                    "name": "MoveB",
                    "type": "Button",
                    "id": "32528c07-2268-5f78-95a8-ef1491600744",
                    "expectedControlType": "Button",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": false
                },
                {
                    "name": "MoveS",
                    "type": "Button",
                    "id": "c10a9ec1-13fe-56be-ba26-8ffd5b01e4ac",
                    "expectedControlType": "Button",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": false
                },
                {
                    "name": "Movement",
                    "type": "Value",
                    "id": "c0af7bae-d8a3-575e-9b9d-896908ba1604",
                    "expectedControlType": "Vector2",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": true
                },
                {
                    "name": "Tari",
                    "type": "Button",
                    "id": "2e6f14e8-d0cc-5946-96dd-4bc741fac960",
                    "expectedControlType": "Button",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": false
                },
                {
                    "name": "AnimR",
                    "type": "Button",
                    "id": "0d5a694d-2642-58d2-b4be-8468b8087ba2",
                    "expectedControlType": "Button",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": false
                },
                {
                    "name": "AnimL",
                    "type": "Button",
                    "id": "8afc2c62-adee-59a9-8a64-708d55a52b14",
                    "expectedControlType": "Button",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": false
                },
                {
                    "name": "MoveW",
                    "type": "Button",
                    "id": "321769ff-e735-5d48-9368-cadb015143d6",
                    "expectedControlType": "Button",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": false
                },
                {
                    "name": "Coba",
                    "type": "Value",
                    "id": "f08148b5-56d6-5e5d-8a7b-d0308f170fca",
                    "expectedControlType": "Vector2",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": true
                },
                {
                    "name": "Slider",
                    "type": "Button",
                    "id": "cc0272ac-f8f1-5ab1-b203-26eac6721a16",
                    "expectedControlType": "Button",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": false
                }
            ],
            "bindings": [
                {
                    "name": "",
                    "id": "723de2f0-218a-56fd-b81a-3e986ed614d2",
                    "path": "<Keyboard>/a",
                    "interactions": "",
                    "processors": "",
                    "groups": "Playerwakwaw",
                    "action": "MoveA",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "",
                    "id": "666f2baf-a28c-571f-888b-a75eba3315e7",
                    "path": "<Keyboard>/d",
                    "interactions": "",
                    "processors": "",
                    "groups": "Playerwakwaw",
                    "action": "MoveB",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "",
                    "id": "e3005f6d-98ca-540a-b82e-a2c83a674b1c",
                    "path": "<Keyboard>/s",
                    "interactions": "",
                    "processors": "",
                    "groups": "Playerwakwaw",
                    "action": "MoveS",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "2D Vector",
                    "id": "27cf570c-efc1-5f75-a07f-b9226d136255",
                    "path": "2DVector",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Movement",
                    "isComposite": true,
                    "isPartOfComposite": false
                },
                {
                    "name": "up",
                    "id": "a10a043f-febd-5d27-9244-84784f253942",
                    "path": "<Keyboard>/w",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Movement",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "down",
                    "id": "34d4cb50-b50e-5860-ad1c-7ff1feaf03ac",
                    "path": "<Keyboard>/s",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Movement",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "left",
                    "id": "55af75a9-fc0b-53f8-8445-839894eae39a",
                    "path": "<Keyboard>/a",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Movement",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "right",
                    "id": "77fa0256-b58c-587b-87e7-7afcf3a5b1a2",
                    "path": "<Keyboard>/d",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Movement",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "",
                    "id": "71fe131e-3736-58a0-b869-af28d2b3c981",
                    "path": "<Keyboard>/t",
                    "interactions": "",
                    "processors": "",
                    "groups": "Playerwakwaw",
                    "action": "Tari",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "",
                    "id": "17a422b5-ddba-5707-bfd6-c3d1b233f1ff",
                    "path": "<Keyboard>/x",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "AnimR",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "",
                    "id": "0873a829-eaa4-5a43-8340-5d3aec7ca04b",
                    "path": "<Keyboard>/z",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "AnimL",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "",
                    "id": "b1adc5eb-ae94-535a-bef9-73da71d83d22",
                    "path": "<Keyboard>/w",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "MoveW",
                    "isComposite": false,
                    "isPartOfComposite": false
                },
                {
                    "name": "2D Vector",
                    "id": "06bb5609-c249-5c5e-9519-8e2851c6c27f",
                    "path": "2DVector",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Coba",
                    "isComposite": true,
                    "isPartOfComposite": false
                },
                {
                    "name": "up",
                    "id": "064b19fc-7af6-5aef-9755-bb2444424983",
                    "path": "<Keyboard>/upArrow",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Coba",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "down",
                    "id": "c63b1ccc-117c-50b4-a72d-cdc169a58349",
                    "path": "<Keyboard>/downArrow",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Coba",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "left",
                    "id": "dbfc3151-c664-58df-808c-c60c0c20fbf1",
                    "path": "<Keyboard>/leftArrow",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Coba",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "right",
                    "id": "9e99e7d1-75ad-5645-8d72-a3e028b8ca58",
                    "path": "<Keyboard>/rightArrow",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Coba",
                    "isComposite": false,
                    "isPartOfComposite": true
                },
                {
                    "name": "",
                    "id": "380550b8-1fca-5733-aef8-08dc6b19a4ce",
                    "path": "<Keyboard>/p",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Slider",
                    "isComposite": false,
                    "isPartOfComposite": false
                }
            ]
        },
        {
            "name": "UI",
            "id": "2efff354-1dbc-5d90-ba8e-683326d6e39e",
            "actions": [
                {
                    "name": "Look",
                    "type": "Value",
                    "id": "3385928d-0cc2-5ef5-a9bf-7299bbdaf17a",
                    "expectedControlType": "Vector2",
                    "processors": "",
                    "interactions": "",
                    "initialStateCheck": true
                }
            ],
            "bindings": [
                {
                    "name": "",
                    "id": "88093ba3-925f-583e-823e-cbc8f0146c39",
                    "path": "<Touchscreen>/delta",
                    "interactions": "",
                    "processors": "",
                    "groups": "",
                    "action": "Look",
                    "isComposite": false,
                    "isPartOfComposite": false
                }
            ]
        }
    ],
    "controlSchemes": [
        {
            "name": "Playerwakwaw",
            "bindingGroup": "Playerwakwaw",
            "devices": []
        }
    ]
}
""";
}
